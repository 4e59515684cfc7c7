/*
 * Checks how the player's consent is worked out from the game's settings, the server's text and
 * the player's answers. Answers are counted by requesting a named statistics address, so the web
 * request hook is wrapped to record what is asked for, while the real call still goes out. Tests
 * set the two switches in the game data first, because with either one off the player counts as
 * consenting.
 */
using Kestal;

namespace Services.Tests;

public sealed class LegalTests : ServicesTestBase
{
    /// <summary>
    /// Holds the consent state read at each listener call, so it shows both how often listeners ran
    /// and what they saw.
    /// </summary>
    readonly List<string> m_heard = new();

    readonly List<string> m_reads = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // The base set-up comes first because the wrapper must hold on to the hook that is in
        // place after it.
        var real = SceneCore.webRequest;
        SceneCore.webRequest = (url, cancel) =>
        {
            lock (m_reads)
                m_reads.Add(url[(url.LastIndexOf('/') + 1)..]);
            return real(url, cancel);
        };
    }

    /// <summary>
    /// Copies the matching names under the lock, so a request recorded meanwhile cannot disturb the
    /// assertions.
    /// </summary>
    List<string> Counted()
    {
        lock (m_reads)
            return m_reads.Where(r => r.StartsWith(Legal.stats_base, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// With both switches on and no answer, the text decides: a capital C means consent, a small c
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(false, true, "c", false, true)]
    [InlineData(true, false, "c", false, true)]
    [InlineData(true, true, "C", false, true)]
    [InlineData(true, true, "c", false, false)]
    [InlineData(true, true, "a|b", true, false)]
    public void Whether_the_player_counts_as_consenting(bool _legal, bool _show, string _text, bool _minorAnswer, bool _expected)
    {
        Main.data.legal = _legal;
        Main.data.showConsent = _show;
        Legal.Initialize();
        Legal.consentText!.SetValue(_text);
        if (_minorAnswer)
            Legal.HitMinor();
        Assert.Equal(_expected, Legal.consented);
    }

    [Fact]
    public async Task Answers_are_counted_and_consent_changes_reach_the_listeners()
    {
        Main.data.legal = Main.data.showConsent = true;
        Legal.Register(() => m_heard.Add(Legal.consented ? "on" : "off"));
        Legal.HitNoConsent();
        await Until(() => Counted().Contains("g_android_total"), "the total");
        // A first answer is counted under its own name and in the total; a later change is counted
        // as old answer, then new.
        Assert.Equal(["g_android_no", "g_android_total"], Counted());
        Assert.Empty(m_heard);

        Legal.HitConsent();
        await Until(() => Counted().Count == 3, "the change");
        Assert.Equal("g_android_no_yes", Counted()[2]);
        Assert.Equal(["on"], m_heard);

        // Repeating the same answer is neither counted nor announced, so the next entry is the
        // change from yes to minor.
        Legal.HitConsent();
        Legal.HitMinor();
        await Until(() => Counted().Count == 4, "the change to minor");
        Assert.Equal("g_android_yes_min", Counted()[3]);
        Assert.Equal(["on", "off"], m_heard);
        Assert.Equal(Legal.LegalState.min, Legal.state);
    }

    /// <summary>
    /// A dollar sign parts the languages and a bar the two texts. Language 1 of "A|B" has no part,
    /// so the first is used.
    /// </summary>
    [Theory]
    [InlineData("A|B$C|D", 1, new[] { "C", "D" })]
    [InlineData("A|B$C|D", 0, new[] { "A", "B" })]
    [InlineData("A|B", 1, new[] { "A", "B" })]
    public void The_dialog_texts_follow_the_language_and_survive_a_text_without_its_part(string _server, int _language, string[] _expected)
    {
        Legal.Initialize();
        Legal.consentText!.SetValue(_server);
        Assert.Equal(_expected, Legal.DialogTexts(_language));
    }

    [Fact]
    public async Task The_server_text_is_read_once_per_run()
    {
        WriteServerFile("functions/consentText_ANDROID.txt", "Age?|Consent?");
        int calls = 0;
        var caller = new object();
        Legal.RefreshConsent(() => calls++, caller, null);
        await Until(() => calls == 1, "the text");
        Legal.RefreshConsent(() => calls++, caller, null);
        // Ten more rounds give an unwanted second callback time to show up.
        for (int i = 0; i < 10; i++)
            await Until(() => true, "frames");
        Assert.Equal(1, calls);
        Assert.Equal("Age?|Consent?", Legal.consentText!.content);
    }
}
