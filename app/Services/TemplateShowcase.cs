using Engine;

namespace App.Services;

/// <summary>
/// Copies one template into the scene once the scene is built: a template first asked for while a scene is being
/// built would be made in that scene instead of the template space.
/// </summary>
internal sealed class TemplateShowcase : Behaviour
{
    public string path = "";

    protected override void Start()
    {
        var template = Templates.Get(path);
        if (template != null)
            Instantiate(template);
    }
}

/// <summary>Shows the stand-in leaderboard screen over a sample profile once the scene is built.</summary>
internal sealed class GameServiceShowcase : Behaviour
{
    protected override void Start()
    {
        var profile = new System.Text.Json.Nodes.JsonObject
        {
            ["scores"] = new System.Text.Json.Nodes.JsonObject { ["lb_main"] = 1234, ["lb_weekly"] = 560 },
            ["achievements"] = new System.Text.Json.Nodes.JsonObject(),
        };
        Kestal.GameServiceScreen.Show("leaderboards", profile);
    }
}
