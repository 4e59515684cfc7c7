/*
 * Builds the splash scene's objects in code and hands them to a SplashController through its
 * fields. The headphones screen and the splash screen are each a pair: artwork on the GUI layer,
 * and a NoSafe companion with one plain fill on the Default layer at order -10. Build leaves both
 * pairs inactive, so showing a screen in full means activating both of its halves. The veil hangs
 * under the root instead and stays active, hidden only by its zero alpha.
 */
using Engine;
using Game;
using Visual;

namespace App.Start;

/// <summary>The first scene: the headphones notice, the splash with the loading text and bar, and the veil over both.</summary>
internal static class SplashScene
{
    public const string Name = "splash";

    public static void Build(Scene scene)
    {
        var root = new GameObject("Splash");
        var camera = Art.MakeCamera("SplashCamera", Art.Night, 1f, root.transform);

        var headphones = new GameObject("HeadphonesScreen");
        Art.Place("Backdrop", Art.Backdrop("headphonesBackdrop", Art.Night, Art.Dusk), headphones.transform, Art.At(270, 480), "GUI", 0);
        Art.Place("Headphones", Art.Headphones(), headphones.transform, Art.At(270, 400), "GUI", 1);
        Art.Label("Notice", "For the best experience\nput on your headphones!", headphones.transform, Art.At(270, 590), 30, Art.Cream, "GUI", 2);
        headphones.SetActive(false);
        var headphonesNoSafe = new GameObject("HeadphonesScreenNoSafe");
        // Dividing 540 x 960 by 100 gives a scale of 5.4 by 9.6, and 0.01 in z. The splash fill
        // and the veil use the same figures, so change all three together.
        Art.Place("Backdrop", Art.Solid("nightFill", Art.Night), headphonesNoSafe.transform, Art.At(270, 480), "Default", -10).transform.localScale = new Vector3(540f, 960f, 1f) / 100f;
        headphonesNoSafe.SetActive(false);

        var splash = new GameObject("SplashScreen");
        var backdrop = Art.Place("Backdrop", Art.Backdrop("splashBackdrop", Art.Dusk, Art.Pink), splash.transform, Art.At(270, 480), "GUI", 0);
        var logo = Art.Place("Logo", Art.Logo(), splash.transform, Art.At(270, 360), "GUI", 1);
        var title = Art.Label("Title", "Oru Rhythm", splash.transform, Art.At(270, 560), 64, Art.Cream, "GUI", 2);
        var barBack = Art.Place("LoadingBarBack", Art.Bar("barBack", 360, 22, new Color(0f, 0f, 0f, 0.35f)), splash.transform, Art.At(90, 800), "GUI", 1);
        var bar = Art.Place("LoadingBar", Art.Bar("bar", 360, 22, Art.Sun), splash.transform, Art.At(90, 800), "GUI", 2);
        // The fill starts at zero width over a back of the same size and position. Only x has to
        // grow, and at x = 1 the two coincide.
        bar.transform.localScale = new Vector3(0f, 1f, 1f);
        var loading = Art.Label("LoadingText", "", splash.transform, Art.At(270, 760), 30, Art.Cream, "GUI", 3);
        splash.SetActive(false);
        var splashNoSafe = new GameObject("SplashScreenNoSafe");
        var fill = Art.Place("Backdrop", Art.Solid("duskFill", Art.Dusk), splashNoSafe.transform, Art.At(270, 480), "Default", -10);
        fill.transform.localScale = new Vector3(540f, 960f, 1f) / 100f;
        splashNoSafe.SetActive(false);

        var veil = Art.Place("Veil", Art.Solid("veil", Color.white), root.transform, Art.At(270, 480), "Veil", 0);
        veil.transform.localScale = new Vector3(540f, 960f, 1f) / 100f;
        veil.color = new Color(0f, 0f, 0f, 0f);

        // The component is added before its fields are assigned, so code the controller runs
        // during AddComponent would find them unset.
        var controller = root.AddComponent<SplashController>();
        controller.tex = loading;
        controller.loadingBar = bar.transform;
        controller.veilImage = veil;
        controller.headphonesScreen = headphones;
        controller.headphonesScreenNoSafe = headphonesNoSafe;
        controller.splashScreen = splash;
        controller.splashScreenNoSafe = splashNoSafe;
        // These are the six renderers placed under the splash object. One added there later needs
        // an entry here too, or it stays outside the group.
        controller.splashScreenCanvasGroup = new Renderer[] { backdrop, logo, title, barBack, bar, loading };
        controller.splashScreenNoSafeCanvasGroup = new Renderer[] { fill };
        controller.gameLogoIcon = logo.transform;
        controller.splashCamera = camera;
        controller.veilAnimation = new(0.35f);
        // The logo swells by 15% and settles back.
        controller.logoAnimation = new(0.4f, 0f, new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.5f, 1.15f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)));
        controller.fadeOutAnimation = new(0.5f);
        controller.blackColor = Color.black;
        // The same colour the veil was given above, so the veil already starts in the transparent
        // state.
        controller.transparentColor = new Color(0f, 0f, 0f, 0f);
    }
}
