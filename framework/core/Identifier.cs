using Engine;

namespace Kestal;

/// <summary>The device identifier the cloud references use: the MD5 of the platform's id, 32 upper-case hex digits.</summary>
public static class Identifier
{
    static string s_cached = "";

    public static string unique => s_cached;

    public static void Initialize() => s_cached = Tools.MD5(SystemInfo.deviceUniqueIdentifier).Replace("-", "", StringComparison.Ordinal);
}
