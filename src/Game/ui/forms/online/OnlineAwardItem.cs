using System.Numerics;
using Engine;
using Engine.UI;
using GameTools.Capsule;

/// <summary>One award cell of the online gift form: the item's icon and the table's count.</summary>
public class OnlineAwardItem : Behaviour
{
    public Image? awardIcon;
    public Text? awardCountText;

    [NotCopied] public int cfgId;
    [NotCopied] public int count;
    [NotCopied] public GlobalConfig globalConfig;

    public void UpdateAward(int cfgId, int count)
    {
        this.cfgId = cfgId;
        this.count = count;
        if (awardCountText != null) awardCountText.Value = count.ToString();
        awardIcon?.GameObject.SetActive(false);
        var capsule = CapsuleTool.Instance.GetCapsuleData(cfgId);
        globalConfig = capsule?.type ?? GlobalConfig.MapItemConfig;
        if (capsule?.assetPath == null) return;
        var asked = cfgId;
        UIAssets.Load<Sprite>(capsule.assetPath, sprite =>
        {
            // A cell reused for another gift before the sprite came keeps the newer icon.
            if (sprite != null && asked == this.cfgId) _OnSpriteLoaded(sprite);
        });
    }

    public Vector3 GetEffectWorldPosition() => awardIcon != null ? awardIcon.Transform.Position : Transform.Position;

    private void _OnSpriteLoaded(Sprite sprite)
    {
        if (awardIcon == null) return;
        awardIcon.Sprite = sprite;
        awardIcon.GameObject.SetActive(true);
    }
}
