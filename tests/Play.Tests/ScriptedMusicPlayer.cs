/*
 * Holds one position, one duration and one playing flag for whatever clip is asked about, and
 * counts the reads. Time does not run here: Step does nothing, and the position moves only when a
 * test assigns it or SeekTo is called.
 */
using Engine;

namespace Play.Tests;

/// <summary>A music player whose reports the test sets by hand, counting how often it is asked.</summary>
sealed class ScriptedMusicPlayer : IMusicPlayer
{
    public int positionMs;
    public int durationMs = 65000;
    public bool playing;
    public int positionReads;
    public int playingReads;
    public int plays;
    /// <summary>
    /// Stays at -1 until the first seek, which tells no seek from a seek to 0.
    /// </summary>
    public int lastSeekMs = -1;

    public int Load(string path) => 1;
    /// <summary>
    /// The completion callback is dropped, so a song never ends by itself.
    /// </summary>
    public void Play(int clipId, Action? onCompleted = null)
    {
        plays++;
        playing = true;
    }
    public void Pause(int clipId) => playing = false;
    public bool IsPlaying(int clipId)
    {
        playingReads++;
        return playing;
    }
    public void SeekTo(int clipId, int positionMs)
    {
        lastSeekMs = positionMs;
        this.positionMs = positionMs;
    }
    public int GetPosition(int clipId)
    {
        positionReads++;
        return positionMs;
    }
    public int GetDuration(int clipId) => durationMs;
    public void SetVolume(int clipId, float volume) { }
    public void SetLooping(int clipId, bool looping) { }
    public void Release(int clipId) { }
    public void Step(float unscaledDeltaTime) { }
}
