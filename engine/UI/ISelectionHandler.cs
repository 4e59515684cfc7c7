namespace Engine.UI;

/// <summary>A widget that takes the keyboard while selected (an input field); told when it gains and loses the selection.</summary>
internal interface ISelectionHandler
{
    void OnSelect();
    void OnDeselect();
}
