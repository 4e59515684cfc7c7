namespace Engine.Tests;

/// <summary>A fresh folder under the system temp folder for one test, removed afterwards.</summary>
public sealed class PlatformTestFolder : IDisposable
{
    public PlatformTestFolder()
    {
        path = Path.Combine(Path.GetTempPath(), "engine-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public string Combine(params string[] parts) => Path.Combine([path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder must not fail the test that made it.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
