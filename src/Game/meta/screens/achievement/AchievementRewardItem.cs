/*
 * Fills one pooled icon for AchievementItem, which calls Init again whenever the icon is given
 * another reward.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using GameTools.Capsule;

/// <summary>One reward icon of an achievement row: the reward's picture and its count.</summary>
public class AchievementRewardItem : Behaviour
{
    public Image? m_RewardIma;
    public Text? m_RewardTex;

    public void Init(int id, int Count)
    {
        if (m_RewardTex != null) m_RewardTex.Value = Count.ToString(CultureInfo.InvariantCulture);
        var path = CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;
        if (string.IsNullOrEmpty(path)) return;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            // The picture arrives through a callback, so the count is already showing by then; a
            // null sprite leaves the present picture in place.
            if (sprite != null && m_RewardIma != null && m_RewardIma) m_RewardIma.Sprite = sprite;
        });
    }
}
