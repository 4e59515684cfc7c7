/*
 * Checks that preference keys and texts survive the trip through the database. One test takes
 * CloudKeys alone through escape and unescape; the other uploads from device a, inspects the
 * stored node, and downloads on device b under the same game-service profile.
 */
using System.Text.Json.Nodes;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;

namespace Online.Tests;

public sealed class EscapingTests : OnlineTestBase
{
    /// <summary>
    /// The %2E case needs the percent sign itself escaped; otherwise unescaping would turn that key
    /// into a dot.
    /// </summary>
    [Theory]
    [InlineData("plain_key-1")]
    [InlineData("shop.item$1")]
    [InlineData("a#b[c]d/e")]
    [InlineData("100%")]
    [InlineData("%2E")]
    [InlineData("tab\there\u007f")]
    [InlineData("ünï")]
    public void Keys_RoundTrip_AndCarryNoCharacterTheDatabaseRefuses(string key)
    {
        string escaped = CloudKeys.Escape(key);

        Assert.Equal(key, CloudKeys.Unescape(escaped));
        Assert.DoesNotContain(escaped, c => c is '.' or '$' or '#' or '[' or ']' or '/' || c < ' ' || c == '\u007f');
        // A key with nothing to escape comes back as the same string object.
        if (key == "plain_key-1")
            Assert.Same(key, escaped);
    }

    [Fact]
    public async Task AKeyWithReservedCharacters_AndTextsWithPlusAndPercent_ComeBackUnchangedOnAnotherDevice()
    {
        string[] texts = ["a+b", "100% sure", "%41", "ü & = ?", " lead and trail ", ""];
        UseDevice("a", "gs-escape-1");
        SaveCentral.GetPref("shop.item$1", 0, true, Pref.MergeType.Greater)!.SetValue(4);
        for (int i = 0; i < texts.Length; i++)
            SaveCentral.GetPref("text" + i, "x", true, Pref.MergeType.UploadChanges)!.SetValue(texts[i]);
        Assert.True(await Connect());
        var node = (JsonObject)(await ServerGet("users/" + cloudId + "/" + game))!;
        // The dot is stored as %2E and the dollar sign as %24.
        Assert.Equal(4, (int)node["shop%2Eitem%241"]!);

        UseDevice("b", "gs-escape-1");
        var item = SaveCentral.GetPref("shop.item$1", 0, true, Pref.MergeType.Greater)!;
        var cells = new PrefString[texts.Length];
        // The default x differs from each text, so a value that failed to arrive would show, the
        // empty one included.
        for (int i = 0; i < texts.Length; i++)
            cells[i] = SaveCentral.GetPref("text" + i, "x", true, Pref.MergeType.UploadChanges)!;
        Assert.True(await Connect());

        Assert.Equal(4, item.content);
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], cells[i].content);
    }
}
