namespace Engine.UI;

/// <summary>Size wishes a component reports to the layout groups and fitters (negative = no wish).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>The highest priority among an object's elements decides each value.</summary>
    int layoutPriority { get; }
}
