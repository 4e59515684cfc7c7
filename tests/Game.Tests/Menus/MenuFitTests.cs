using Engine;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>The menus' world at every shape the camera fitting allows: the reference width always inside the picture.</summary>
public sealed class MenuFitTests : GameTestBase
{
    readonly Camera m_camera;
    readonly MenuFit m_fit;
    readonly Transform m_header, m_footer, m_backdrop;

    public MenuFitTests()
    {
        UIController.ResetStatics();
        m_camera = new GameObject("MainCamera").AddComponent<Camera>();
        m_camera.orthographicSize = MenuFit.designSize;
        m_fit = new GameObject("Fit").AddComponent<MenuFit>();
        m_fit.cam = m_camera;
        m_header = new GameObject("HeaderFrame").transform;
        m_footer = new GameObject("FooterFrame").transform;
        m_backdrop = new GameObject("Backdrop").transform;
        m_backdrop.localScale = new Vector3(1f, 2f, 1f);
        m_fit.top.Add(m_header);
        m_fit.bottom.Add(m_footer);
        m_fit.Stretch(m_backdrop);
        UIController.uiState = UIState.Main;
    }

    [Theory]
    // picture width, height (as the fitting shows it): 9:19.5, 480x960, 9:16, 3:4
    [InlineData(444f, 962f)]
    [InlineData(480f, 960f)]
    [InlineData(540f, 960f)]
    [InlineData(720f, 960f)]
    public void The_reference_width_fills_a_tall_picture_and_the_bars_keep_to_its_top_and_bottom(float _w, float _h)
    {
        float aspect = _w / _h;
        m_fit.Apply(aspect);

        float halfHeight = m_camera.orthographicSize, halfWidth = halfHeight * aspect;
        // The header (reference y 0 to 90) and the button row's tiles (x 14 to 526) stay inside the picture.
        Assert.True(halfWidth >= 2.7f - 1e-4f, $"the picture shows {2f * halfWidth:0.00} of the 5.4 reference units' width");
        float headerTop = m_header.position.y + 4.8f, footerBottom = m_footer.position.y - 4.8f;
        Assert.True(headerTop <= halfHeight + 1e-4f && footerBottom >= -halfHeight - 1e-4f);
        if (aspect < 9f / 16f)
        {
            // Exactly filled: no gap beside the bars, none above the header or below the footer.
            Assert.Equal(2.7f, halfWidth, 3);
            Assert.Equal(halfHeight, headerTop, 3);
            Assert.Equal(-halfHeight, footerBottom, 3);
        }
        else
        {
            Assert.Equal(MenuFit.designSize, halfHeight, 4);
            Assert.Equal(0f, m_header.position.y, 4);
        }
        Assert.Equal(2f * halfHeight / MenuFit.designSize, m_backdrop.localScale.y, 3);
    }

    [Fact]
    public void During_a_song_the_camera_is_the_play_fields_and_the_menus_take_it_back_after()
    {
        UIController.uiState = UIState.Game;
        m_camera.orthographicSize = 5.9f;
        m_fit.Apply(444f / 962f);
        Assert.Equal(5.9f, m_camera.orthographicSize);

        UIController.uiState = UIState.Main;
        m_fit.Apply(444f / 962f);
        Assert.Equal(MenuFit.designSize * (9f / 16f) / (444f / 962f), m_camera.orthographicSize, 3);
        m_fit.Apply(9f / 16f);
        Assert.Equal(MenuFit.designSize, m_camera.orthographicSize);
    }
}
