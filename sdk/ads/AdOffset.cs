namespace VexaWORKS;

/// <summary>Where the house-ads panel sits relative to its default place, in pixels.</summary>
public struct AdOffset
{
    public int x;
    public int y;

    public AdOffset(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static AdOffset GetDefault() => new(0, 0);
}
