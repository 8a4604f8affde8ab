using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>One flying icon: it hops a little from its start, then flies to its counter in a second.</summary>
public class AwardEffectFlyItem : Behaviour
{
    public Image? icon;

    [NotCopied] public Action<AwardEffectFlyItem>? completeCallback;
    [NotCopied] private AwardEffectFlyItemData? _data;
    [NotCopied] private Sequence? _flight;
    [NotCopied] private int _pictureRequest;

    /// <summary>Setting the piece loads its picture; the image stays hidden until the picture arrives.</summary>
    public AwardEffectFlyItemData? awardEffectFlyItemData
    {
        get => _data;
        set
        {
            _data = value;
            if (value != null) _LoadPicture(value.cfgId);
        }
    }

    public bool IsFlying => _flight != null;

    public void PlayEffect()
    {
        if (_data == null) return;
        var start = Transform.Position;
        float a = RandomSource.Range(-1, 1);
        float b = RandomSource.Range(-1, 1);
        _flight = Tweening.Sequence()
            .Append(Transform.TweenMove(new Vector3(start.X + a, start.Y + b, start.Z), 0.2f))
            .Append(Transform.TweenMove(_data.endWorldPosition, 1.0f))
            .OnComplete(() =>
            {
                _flight = null;
                completeCallback?.Invoke(this);
            });
    }

    /// <summary>Stops a flight without its landing, for a form that closes while icons are in the air.</summary>
    public void StopFlight()
    {
        _flight?.Kill();
        _flight = null;
        _pictureRequest++;
    }

    private void _LoadPicture(int cfgId)
    {
        if (icon == null) return;
        icon.GameObject.SetActive(false);
        var path = UIServices.IconPathOf(cfgId);
        if (string.IsNullOrEmpty(path)) return;
        int request = ++_pictureRequest;
        var image = icon;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            if (request != _pictureRequest || sprite == null || !image) return;
            image.Sprite = sprite;
            image.GameObject.SetActive(true);
        });
    }
}
