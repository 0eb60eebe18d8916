namespace Engine.UI;

/// <summary>Brings a layout up to date at once, instead of waiting for the frame's UI pass.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform? layoutRoot)
    {
        if (layoutRoot == null) return;
        layoutRoot!.SyncChain();
        LayoutPass.Run(layoutRoot);
    }
}
