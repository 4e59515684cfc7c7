using Engine;

namespace Game;

/// <summary>A figure template's component: the card it shows and the sprite renderer of its body.</summary>
public abstract class FigureController<TMeta> : Behaviour where TMeta : class
{
    public TMeta? meta;
    /// <summary>Set on a figure made at once rather than in the background; nothing reads it.</summary>
    public bool freezeAnims;
    public SpriteRenderer? bodyRenderer;

    /// <summary>The body back at the figure's origin at its own size.</summary>
    public void ResetRenderer()
    {
        if (bodyRenderer == null) return;
        bodyRenderer.transform.localScale = Vector3.one;
        bodyRenderer.transform.localPosition = Vector3.zero;
    }

    public void SetupLayer(string _layer)
    {
        if (bodyRenderer != null) bodyRenderer.sortingLayerName = _layer;
    }

    public void InitializeControllerValues(TMeta _meta) => meta = _meta;
}
