using System.Text.Json.Serialization;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// An album: an ordered list of songs. Album 0 is the favourites album, rebuilt by the store; album 1 the default.
/// </summary>
public sealed class AlbumMeta : Meta
{
    public const string formerSongsKey = "name_songs";

    public List<SongMeta> songs = new();
    [JsonIgnore]
    public PrefParent? albumPref;

    public string albumName => Localization.GetText("PackName", index);

    public bool IsUnlocked() => stateValue > 0;

    public void SetUnlocked()
    {
        if (stateValue < 0)
            state?.SetValue((int)MetaState.FreshUnlocked);
    }

    public void SetBlocked()
    {
        if (stateValue < 0)
            state?.SetValue((int)MetaState.Blocked);
    }

    public SongMeta? GetSong(int _index) => _index >= 0 && _index < songs.Count ? songs[_index] : null;

    /// <summary>
    /// Creates the album's cells and its songs' cells. Earlier versions kept song records under "name_songs"; those
    /// cells are read first and each new cell keeps the better of the two, the old ones never going up again.
    /// </summary>
    public void InitializePrefs(PrefParent? _prefParent)
    {
        albumPref = SaveCentral.GetPref(name, false, false, _prefParent);
        state = SaveCentral.GetPref("state", (int)MetaState.Blocked, false, Pref.MergeType.Greater, albumPref);

        var former = new PrefParent(formerSongsKey, false, null, false);
        for (int i = 0; i < songs.Count; i++)
            songs[i].InitializePrefs(former);

        GeneralStats.MarkStarted(albumPref);

        for (int i = 0; i < songs.Count; i++)
            songs[i].InitializePrefs(albumPref);

        if (albumPref is null)
            return;
        for (int g = 0; g < former.prefs.Count; g++)
        {
            var (songKey, oldGroup) = former.prefs.GetAt(g);
            if (oldGroup is not PrefParent oldSong || !albumPref.prefs.TryGetValue(songKey, out var found) || found is not PrefParent newSong)
                continue;
            for (int c = 0; c < oldSong.prefs.Count; c++)
            {
                var (cellKey, oldCell) = oldSong.prefs.GetAt(c);
                if (!newSong.prefs.TryGetValue(cellKey, out var newCell))
                    continue;
                switch (newCell, oldCell)
                {
                    case (PrefInt n, PrefInt o):
                        n.Recover(o);
                        break;
                    case (PrefFloat n, PrefFloat o):
                        n.Recover(o);
                        break;
                    case (PrefBool n, PrefBool o):
                        n.Recover(o);
                        break;
                }
            }
        }
    }
}
