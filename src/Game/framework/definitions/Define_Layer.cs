public static class Define_Layer
{
    /// <summary>The engine's object layers that the game names.</summary>
    public enum Layer
    {
        Default = 0,
        TransparentFX = 1,
        IgnoreRaycast = 2,
        Water = 4,
        UI = 5,
        UIModel = 9,
        Scence = 10,
        Jvt = 11,
        Layers_End = 32,
    }

    /// <summary>The canvas groups of forms; a higher value lies further in front.</summary>
    public enum UICanvasGroup
    {
        InvalidGroup = 0,
        UnderBaseGroup = 1,
        BaseGroup = 2,
        OnBaseGroup = 3,
        BaseFullGroup = 4,
        PopGroup = 5,
        LoadingGroup = 10,
        TipsGroup = 11,
        AutoTips = 12,
        TouchEffectGroup = 20,
        MaxGroup = 21,
    }

    public const int m_LayerDistance = 100;

    public const string UnderBaseGroupName = "UnderBaseGroup";
    public const string BaseFullGroupName = "BaseFullGroup";
    public const string BaseGroupName = "BaseGroup";
    public const string OnBaseGroupName = "OnBaseGroup";
    public const string PopGroupName = "PopGroup";
    public const string LoadingGroupName = "LoadingGroup";
    public const string TipsGroupName = "TipsGroup";
    public const string AutoTipsName = "AutoTips";
    public const string TouchEffectGroup = "TouchEffectGroup";

    /// <summary>A culling mask with one bit per layer (the layer's value modulo 32).</summary>
    public static int SetMaskLayer(params Layer[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= 1 << ((int)layer % 32);
        return mask;
    }
}
