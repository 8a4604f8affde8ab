/*
 * Shows one item's picture and flies it to the point SetParent recorded. SetObjInfo, StartPosition
 * and SetParent come before Fly; UILoadableObjManager.PlayFly then moves the icon and calls
 * FlyOver on landing.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A pooled icon of one item that flies into the reward bubble it is parented to.</summary>
public class UILoadableObj : Behaviour
{
    public Image? ObjIcon;

    [NotCopied] public Action<UILoadableObj>? EventOnFlyOver;
    [NotCopied] public Action? EventOnFlyOverItem;
    [NotCopied] private string m_IconPath = "";
    [NotCopied] private Vector3 m_TargetPosition;
    [NotCopied] private int _pictureRequest;

    public int ObjId { get; set; }

    public string IconPath => m_IconPath;

    public Vector3 TargetPosition => m_TargetPosition;

    /// <summary>Places the icon at a world point.</summary>
    public Vector3 StartPosition { set => Transform.Position = value; }

    public void SetObjInfo(int objId, string iconPath)
    {
        ObjId = objId;
        m_IconPath = iconPath ?? "";
        if (string.IsNullOrEmpty(m_IconPath) || ObjIcon == null) return;
        // If a second picture is requested before the first arrives, the first callback holds 1
        // against 2 and is dropped.
        int request = ++_pictureRequest;
        var image = ObjIcon;
        UIAssets.Load<Sprite>(m_IconPath, sprite =>
        {
            if (request == _pictureRequest && sprite != null && image) image.Sprite = sprite;
        });
    }

    public void SetParent(Transform? parent)
    {
        if (parent == null) return;
        // Keeping the world position preserves the point set through StartPosition.
        Transform.SetParent(parent, true);
        Transform.LocalScale = Vector3.One;
        m_TargetPosition = parent.Position;
    }

    public void Fly() => Fly(null);

    public void Fly(Action? action)
    {
        GameObject.SetActive(true);
        // Runs before PlayFly reads the take-off position, so the action can still move the icon.
        action?.Invoke();
        UILoadableObjManager.PlayFly(Transform, m_TargetPosition, FlyOver);
    }

    public void FlyOver()
    {
        EventOnFlyOver?.Invoke(this);
        EventOnFlyOverItem?.Invoke();
    }

    /// <summary>
    /// Killing the flight means no landing is reported. Subscribers stay attached, so the owner
    /// removes its handlers before recycling.
    /// </summary>
    public void Clear()
    {
        UILoadableObjManager.StopFly(Transform);
        Transform.SetParent(null, false);
        GameObject.SetActive(false);
    }
}
