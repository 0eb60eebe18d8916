using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// One band of a graph: the metric values up to <see cref="value"/> take <see cref="size"/> units of
/// the graph's height, and values inside it colour the row's indicator.
/// </summary>
[Serializable]
public class GraphVerticalSection
{
    public Color color = Color.white;
    public Color indicatorColor = Color.white;
    /// <summary>The band's height in layout units, also its share of the line area.</summary>
    public int size = 1;
    /// <summary>The band's upper metric value.</summary>
    public int value;
    /// <summary>The band's legend label; created from the legend template when missing.</summary>
    public Label? textElement;

    public GraphVerticalSection() { }

    public GraphVerticalSection(int value, int size, Color color, Color indicatorColor)
    {
        this.value = value;
        this.size = size;
        this.color = color;
        this.indicatorColor = indicatorColor;
    }
}
