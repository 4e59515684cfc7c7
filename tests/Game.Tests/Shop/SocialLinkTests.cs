namespace Game.Tests.Shop;

/// <summary>The outside links: only allowed https pages, only plain handles, and the visits that count for the rewards.</summary>
public sealed class SocialLinkTests : ShopTestBase
{
    public SocialLinkTests() => StartEconomy();

    [Theory]
    [InlineData("https://www.facebook.com/dravelingames", true)]
    [InlineData("https://TWITTER.com/someone", true)]
    [InlineData("http://twitter.com/someone", false)]
    [InlineData("https://evil.example/twitter.com", false)]
    [InlineData("https://twitter.com.evil.example/", false)]
    [InlineData("https://user:pass@twitter.com/", false)]
    [InlineData("https://twitter.com/a b", false)]
    [InlineData("https://twitter.com/a\nINFO fake line", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("twitter://user?screen_name=x", false)]
    [InlineData("", false)]
    public void Only_https_pages_on_the_allowed_hosts_open(string _address, bool _opens)
    {
        Assert.Equal(_opens, SocialManager.OpenWeb(_address));
        Assert.Equal(_opens ? 1 : 0, opener.webs.Count);
        if (!_opens) Assert.Contains(Errors, e => e.Contains("is refused", StringComparison.Ordinal) && !e.Contains('\n'));
    }

    [Theory]
    [InlineData("teo_codes", true)]
    [InlineData("lucia.draws", true)]
    [InlineData("teo\"; rm -rf ~", false)]
    [InlineData("../../admin", false)]
    [InlineData("a/b", false)]
    [InlineData("name?x=1", false)]
    [InlineData("", false)]
    [InlineData("waaaaaaaaaaaaaaaaaaaaaaaaytoolong", false)]
    public void A_credited_handle_opens_only_when_it_is_letters_digits_underscores_and_dots(string _handle, bool _opens)
    {
        SocialManager.config.credits["twitterTeo"] = _handle;
        SocialManager.config.credits["instagramLucia"] = _handle;
        SocialManager.UrlClickCredits(1);
        SocialManager.UrlClickCredits(2);
        Pass(SocialManager.appWait + 0.3f);
        if (_opens)
            Assert.Equal(new[] { "https://www.instagram.com/" + _handle + "/", "https://twitter.com/" + _handle }, opener.webs);
        else
            Assert.Empty(opener.webs.Concat(opener.apps));
    }

    [Fact]
    public void Credit_index_zero_and_any_above_eight_name_the_same_person_and_two_and_five_are_instagram()
    {
        string first = SocialManager.GetTag(0);
        Assert.Equal(first, SocialManager.GetTag(9));
        Assert.Equal(first, SocialManager.GetTag(-3));
        Assert.Equal("lucia.draws", SocialManager.GetTag(2));
        Assert.Equal("iker.art", SocialManager.GetTag(5));
        Assert.Equal(9, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }.Select(SocialManager.GetTag).Distinct().Count());
    }

    [Fact]
    public void Networks_count_the_visit_before_opening_web_and_rate_never_do_and_an_unknown_name_only_warns()
    {
        SocialManager.UrlClick("web");
        SocialManager.UrlClick("rate");
        SocialManager.UrlClick("myspace");
        Assert.False(GeneralStats.wasTwitterLiked!.content || GeneralStats.wasFacebookLiked!.content || GeneralStats.wasInstagramLiked!.content || GeneralStats.wasYoutubeLiked!.content);
        Assert.Equal(new[] { "https://kestal.example/support", "https://store.kestal.example/app/mzgame" }, opener.webs);
        Assert.True(Logged("No such social app found: myspace"));

        // The Instagram app is absent here, so its page opens at once; with the app the page is not needed.
        SocialManager.UrlClick("instagram");
        Assert.True(GeneralStats.wasInstagramLiked!.content);
        Assert.Equal("https://www.instagram.com/dravelingames/", opener.webs[^1]);
        opener.appPresent = true;
        SocialManager.UrlClick("twitter");
        Assert.True(GeneralStats.wasTwitterLiked!.content);
        Pass(SocialManager.appWait + 0.3f);
        Assert.Equal(3, opener.webs.Count);
        Assert.False(SocialManager.leftApp);
    }
    [Fact]
    public void Each_link_runs_as_its_named_sequence_and_the_web_page_follows_only_when_the_app_was_not_reached()
    {
        string youtube = SocialManager.config.links["youtubeWeb"];
        Kestal.SceneCore.CoroutineCaller().StartCoroutine(SocialManager.OpenYoutubePage());
        Assert.True(GeneralStats.wasYoutubeLiked!.content);
        // The app step asks for the same address as the web step.
        Assert.Equal(new[] { youtube }, opener.apps);
        Assert.Empty(opener.webs);
        Pass(SocialManager.appWait + 0.3f);
        Assert.Equal(new[] { youtube }, opener.webs);

        opener.appPresent = true;
        // One sequence at a time: they share the one flag that says the app was reached.
        Kestal.SceneCore.CoroutineCaller().StartCoroutine(SocialManager.OpenFacebookPage());
        Pass(SocialManager.appWait + 0.3f);
        Kestal.SceneCore.CoroutineCaller().StartCoroutine(SocialManager.OpenTwitterPageCredits("teo_codes"));
        Pass(SocialManager.appWait + 0.3f);
        Assert.Single(opener.webs);
        Assert.Contains("twitter://user?screen_name=teo_codes", opener.apps);

        opener.appPresent = false;
        Kestal.SceneCore.CoroutineCaller().StartCoroutine(SocialManager.OpenInstagramPageCredits("lucia.draws"));
        Kestal.SceneCore.CoroutineCaller().StartCoroutine(SocialManager.OpenRatePage());
        Assert.Equal(new[] { "https://www.instagram.com/lucia.draws/", "https://store.kestal.example/app/mzgame" }, opener.webs.Skip(1));
        Assert.False(SocialManager.leftApp);
    }
}
