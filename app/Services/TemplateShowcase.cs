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
