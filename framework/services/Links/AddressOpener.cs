using Engine;

namespace Kestal;

/// <summary>
/// Opens an outside address: a network's app when the platform has it, otherwise the desktop's browser through
/// the engine's opener (one argument, no shell). Tests put a double in <see cref="current"/>.
/// </summary>
public interface IAddressOpener
{
    /// <summary>Starts the platform's app for the address; false when it is absent (always on the desktop).</summary>
    bool OpenApp(string _package, string _address);

    /// <summary>Opens a web address; false when it was refused or nothing started.</summary>
    bool OpenWeb(string _address);
}

public static class AddressOpener
{
    sealed class Desktop : IAddressOpener
    {
        public bool OpenApp(string _package, string _address) => false;

        public bool OpenWeb(string _address) => Application.OpenURL(_address);
    }

    public static readonly IAddressOpener desktop = new Desktop();

    public static IAddressOpener current = desktop;
}
