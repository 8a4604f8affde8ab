using Engine;
using Engine.UI;
using GameTools.Capsule;

/// <summary>One cell of the merge chain in the task info panel: the item's icon and the arrow to the next cell.</summary>
public class Introduce : Behaviour
{
    public Image? m_IntroduceIma;
    public GameObject? m_TargetArrowGo;

    [NotCopied] public int ShownId;

    public void Init(int id, bool active)
    {
        ShownId = id;
        m_TargetArrowGo?.SetActive(active);
        var path = CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;
        UIAssets.Load<Sprite>(path ?? "", sprite =>
        {
            // A cell that moved on to another item keeps the newer picture.
            if (!this || ShownId != id) return;
            OnSprite(sprite);
            SetActiveTrue();
        });
    }

    private void OnSprite(Sprite? sprite)
    {
        if (sprite != null && m_IntroduceIma != null) m_IntroduceIma.Sprite = sprite;
    }

    public void IntroduceImageFade(float a)
    {
        if (m_IntroduceIma != null) m_IntroduceIma.Color = new Color(1, 1, 1, a);
    }

    public void SetActiveTrue() => GameObject.SetActive(true);

    public void SetActiveFalse() => GameObject.SetActive(false);
}
