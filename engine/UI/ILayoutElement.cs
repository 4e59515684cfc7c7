namespace Engine.UI;

/// <summary>
/// Sizes a widget asks of the layout that places it: minimum, preferred and flexible (share of the
/// space left over; a negative value means none), per axis. Among several on one object the highest
/// priority answers.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
