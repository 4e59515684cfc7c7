namespace Engine;

/// <summary>
/// A device that plays the engine's mix. Once set as <see cref="AudioSystem.output"/> it is pumped
/// once per frame on the main thread and pulls as many frames as the device has room for through
/// <see cref="AudioSystem.Render"/>; without one the mix advances with the frame clock.
/// </summary>
public interface IAudioOutput
{
    void Pump();
}
