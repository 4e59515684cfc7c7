using System.Text;
using Game.Music;
using Kestal;

namespace Game;

/// <summary>
/// The credits: the team in a new random order at every opening, numbered 01 to 11 with each person's job from the
/// "Credits" section, then the music library's line. The menu controller opens it; the footer's back button closes it.
/// </summary>
public sealed class UICreditController : UIMenu
{
    public const string libraryName = "Kestal Sound Library";
    /// <summary>The "Credits" entry of the library line's prefix, after the jobs.</summary>
    public const int libraryPrefixEntry = 8;

    /// <summary>The text the view shows.</summary>
    public string creditsText = "";
    public AudioSyncScale? syncScale;

    public readonly string[] stringNames =
    {
        "Mara Quintela", "Teo Alcaraz", "Lucia Ferrand", "Bruno Salvat", "Noa Ibarreta", "Iker Montalvo",
        "Sara Llorente", "Pablo Echave", "Vera Casals", "Leo Arrieta", "Irene Solano",
    };

    public readonly int[] localizedJobs = { 0, 1, 2, 2, 3, 4, 0, 2, 5, 6, 7 };

    /// <summary>The library's line: the localized prefix goes into "{0}" at every opening.</summary>
    public string libraryCreditString = "\n\n{0} " + libraryName;
    public string nameToAdd = "{0} - {1}";
    public readonly List<int> availableNames = new();
    public string textToShow = "";
    public int auxiliarIndex;

    public void PrepareCredits() => OpenMenu(null);

    /// <summary>The credits are opened over any screen without changing its state, and leave it so.</summary>
    public override bool keepsScreenState => true;

    /// <summary>The controller's opening (with the twin) prepares the text as <see cref="PrepareCredits"/> does.</summary>
    public override void OpenMenu(Engine.GameObject? _noSafeMenu)
    {
        base.OpenMenu(_noSafeMenu);
        // Filled anew from the format each time, so a language change reaches the pooled menu too.
        string library = string.Format(System.Globalization.CultureInfo.InvariantCulture, libraryCreditString, Localization.GetText("Credits", libraryPrefixEntry));
        syncScale?.SetBPM(Game.UISongManager.menuBpm, Game.UISongManager.menuOffset, Game.UISongManager.menuAudioSource);
        FooterController.StartBackButtonAnimation(0, true, false);
        availableNames.Clear();
        for (int i = 0; i < stringNames.Length; i++)
            availableNames.Add(i);
        var text = new StringBuilder();
        auxiliarIndex = 1;
        int count = stringNames.Length;
        for (int n = 0; n < count; n++)
        {
            int pick = Engine.Random.Range(0, availableNames.Count);
            int k = availableNames[pick];
            availableNames.RemoveAt(pick);
            text.Append(auxiliarIndex < 10 ? "0" : "").Append(auxiliarIndex).Append(". ");
            text.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, nameToAdd, stringNames[k], Localization.GetText("Credits", localizedJobs[k])));
            if (n < count - 1) text.Append('\n');
            auxiliarIndex++;
        }
        textToShow = text.ToString();
        creditsText = textToShow + library;
    }
}
