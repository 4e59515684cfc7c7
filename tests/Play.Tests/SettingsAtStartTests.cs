/*
 * Checks that the latency offset and the brightness stored in the settings arrive on the clock and
 * the veil when LoadSong runs.
 */
using Engine;
using Game;
using Kestal;
using Kestal.Save;
using Kestal.Storage;

namespace Play.Tests;

/// <summary>What the player set in the settings reaches the play field when a song is set up.</summary>
public sealed class SettingsAtStartTests : PlayTestBase
{
    public SettingsAtStartTests()
    {
        // The stores are pointed into the test's folder before anything is initialized, so that
        // the settings are read from there.
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
        SecurePlayerPrefs.Initialize();
        SaveCentral.Initialize();
        SettingsManager.Initialize();
    }

    /// <summary>
    /// The veil darkens as brightness falls, up to 0.4: (1 - 0.5) x 0.4 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.08f, 0.5f, 0.2f)]
    [InlineData(-0.05f, 0f, 0.4f)]
    public void A_song_takes_the_latency_offset_and_the_brightness_veil_from_the_settings(float _offset, float _brightness, float _veilAlpha)
    {
        try
        {
            SettingsManager.offset!.SetValue(_offset);
            SettingsManager.brightness!.SetValue(_brightness);
            var veil = new GameObject("Veil").AddComponent<SpriteRenderer>();
            gameplay.brightnessVeil = veil;
            LoadSong(3000);
            Assert.Equal(_offset, gameplay.clock.offset);
            Assert.Equal(_veilAlpha, veil.color.a, 4);
        }
        finally
        {
            // The stores are static, so they are released even after a failed check, or the next
            // test would inherit them.
            SettingsManager.ResetForTests();
            SaveCentral.ResetForTests();
            SecurePlayerPrefs.ResetForTests();
            PlayerPrefs.UseFile(null);
            SecretStore.UseFolder(null);
        }
    }
}
