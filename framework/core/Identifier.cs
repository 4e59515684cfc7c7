using Engine;

namespace Kestal;

/// <summary>The device identifier the cloud references use: the MD5 of the platform's id, 32 upper-case hex digits.</summary>
public static class Identifier
{
    static string cached = "";

    public static string unique => cached;

    public static void Initialize() => cached = Tools.MD5(SystemInfo.deviceUniqueIdentifier).Replace("-", "", StringComparison.Ordinal);
}
