using Engine;
using Engine.UI;
using Kestal;

namespace Game.Stubs;

/// <summary>
/// A stand-in for the end-of-song screen, as far as a lost song needs it: "Song failed" with the share of the song
/// reached, or the rank and score of a won song; the scene gives it its way back to the menus.
/// </summary>
public sealed class UIEndGameController : Behaviour
{
    public EndSongStatus? endSongStatus;
    public Text? title;
    public Text? detail;

    public void PrepareEndGameWindow(EndSongStatus _endSongStatus)
    {
        endSongStatus = _endSongStatus;
        Debug.Log("UIEndGameController.PrepareEndGameWindow: " + (_endSongStatus.gameOver ? "a lost song" : "a won song, rank " + _endSongStatus.rank));
        if (title is not null) title.text = _endSongStatus.gameOver ? Localization.GetText("DeathOffers", 7) : _endSongStatus.rank.ToString();
        if (detail is not null)
        {
            int percent = (int)MathF.Round(Math.Clamp(_endSongStatus.completition, 0f, 1f) * 100f, MidpointRounding.ToEven);
            detail.text = _endSongStatus.gameOver
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("DeathOffers", 8), percent)
                : _endSongStatus.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
