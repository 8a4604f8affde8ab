/*
 * Shows one level award at a time and lets the player claim it. Opening runs _UpdateView, which
 * reads the current award id from UserLevelAwardData, finds its neighbours and refreshes the bar,
 * texts, icons and button; a data change event runs it again while the form listens.
 * currentAwardId and its neighbours are the state these steps share, so they must be set first.
 * Close is the common way out: it stops the animation, ends the listening and hides the form,
 * whether there is no award left or an animation has finished.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTable;
using GameTable.Extends;
using GameTools.Capsule;

/// <summary>
/// The level-up awards: the award to claim now with the bar towards its level, the next award of
/// the chain, and a receive button that is live once the account has reached the award's level.
/// The appear, disappear and receive animations are tweens of the form's window and icon.
/// </summary>
public class UserLevelAwardPanel : UIBase
{
    /// <summary>The width of the full progress bar, in layout units.</summary>
    public const float ProgressWidth = 457;

    public Text? currentLevelText;
    public Image? currentAwardIcon;
    public RectTransform? levelProgress;
    public Text? levelProgressText;
    public GameObject? nextLevelContainer;
    public Text? nextLevelText;
    public Image? nextAwardIcon;
    /// <summary>
    /// A second icon laid over the current one for the receive animation; hidden when the form is
    /// set up and again when that animation completes.
    /// </summary>
    public Image? aniAwardIcon;
    public Button? receiveButton, closeButton, backButton;
    public Transform? window;

    /// <summary>
    /// The value -1 stands for no such award: nothing to claim, or no neighbour on that side.
    /// </summary>
    [NotCopied] public int currentAwardId = -1, lastAwardId = -1, nextAwardId = -1;
    /// <summary>
    /// Keeps registration and removal paired, so showing the form again does not add the listener
    /// twice.
    /// </summary>
    [NotCopied] private bool _listening;
    /// <summary>
    /// The one running animation; a new one kills it first, so two sequences do not pull at the
    /// same window or icon.
    /// </summary>
    [NotCopied] private Sequence? _animation;

    public override void OnLogicInit()
    {
        backButton?.OnClick.AddListener(_OnClickCloseButton);
        closeButton?.OnClick.AddListener(_OnClickCloseButton);
        receiveButton?.OnClick.AddListener(_OnClickReceiveButton);
        aniAwardIcon?.GameObject.SetActive(false);
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive)
        {
            _StopListening();
            return;
        }
        _UpdateView();
        // _UpdateView may have closed the form for want of an award; going on would register a
        // listener and animate a hidden form.
        if (!GameObject.ActiveSelf) return;
        if (!_listening)
        {
            GameManager.eventModule.AddListener(UserLevelAwardDataEventEnum.DATA_CHANGE, _OnLevelAwardDataChange);
            _listening = true;
        }
        _PlayAppear();
    }

    private void _OnLevelAwardDataChange() => _UpdateView();

    public void _UpdateView()
    {
        currentAwardId = UserLevelAwardData.Instance.currentAwardId;
        // An id whose table row is missing is treated like no award. The steps below rely on this
        // check, as they read the row without testing it for null.
        if (currentAwardId == -1 || TableManager.GetUserLevelAwardByID(currentAwardId) == null)
        {
            Close();
            return;
        }
        TableUserLevelAwardExtend.Instance.GetNeighborAwardId(currentAwardId, out lastAwardId, out nextAwardId);
        _UpdateProgress();
        _UpdateCurrentLevel();
        _UpdateNextLevel();
        _UpdateReceiveButton();
    }

    public void _UpdateProgress()
    {
        // The bar starts from the previous award's level, or from 0 for the first award.
        var lastLevel = lastAwardId == -1 ? 0 : TableManager.GetUserLevelAwardByID(lastAwardId)?.Level ?? 0;
        var awardLevel = TableManager.GetUserLevelAwardByID(currentAwardId)!.Level;
        // Capped at the award's level, so a player at level 12 with an award at 10 sees 10/10.
        var shown = Math.Min(Data.User.Level, awardLevel);
        var span = awardLevel - lastLevel;
        // With the previous award at 5, this one at 10 and the player at 7, the fraction is 2/5
        // and the bar 182.8 wide. A span of zero or less counts as full, which avoids dividing by
        // zero. A player below the previous award's level gives a negative fraction, which the
        // next step raises to 0.
        var fraction = span <= 0 ? 1f : Math.Min(1f, (shown - lastLevel) / (float)span);
        if (levelProgress != null) levelProgress.SizeDelta = new Vector2(Math.Max(0, fraction) * ProgressWidth, levelProgress.SizeDelta.Y);
        if (levelProgressText != null) levelProgressText.Value = shown + "/" + awardLevel;
    }

    public void _UpdateCurrentLevel()
    {
        var row = TableManager.GetUserLevelAwardByID(currentAwardId)!;
        if (currentLevelText != null) currentLevelText.Value = "Lv." + row.Level + " Reward";
        // Hidden until the new sprite arrives, so the former award's icon is not seen beside the
        // new level; without a path it stays hidden.
        currentAwardIcon?.GameObject.SetActive(false);
        var path = _GetCapsuleData(row)?.assetPath;
        if (path == null) return;
        // The award may change before the sprite is delivered. The callback compares this
        // remembered id with the current one and drops a sprite that came too late.
        var asked = currentAwardId;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            if (sprite != null && asked == currentAwardId) _OnCurrentAwardSpriteLoaded(sprite);
        });
    }

    public void _UpdateNextLevel()
    {
        // At the end of the chain, or when the next row is missing, the whole next-level block is
        // hidden.
        if (nextAwardId == -1 || TableManager.GetUserLevelAwardByID(nextAwardId) is not { } next)
        {
            nextLevelContainer?.SetActive(false);
            return;
        }
        nextLevelContainer?.SetActive(true);
        if (nextLevelText != null) nextLevelText.Value = "Next Lv." + next.Level;
        nextAwardIcon?.GameObject.SetActive(false);
        var path = _GetCapsuleData(next)?.assetPath;
        if (path == null) return;
        // Same guard as for the current icon, but against the next award's id.
        var asked = nextAwardId;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            if (sprite != null && asked == nextAwardId) _OnNextAwardSpriteLoaded(sprite);
        });
    }

    public void _UpdateReceiveButton()
    {
        var row = TableManager.GetUserLevelAwardByID(currentAwardId);
        if (receiveButton != null) receiveButton.Interactable = row != null && Data.User.Level >= row.Level;
    }

    /// <summary>The capsule of the award's first item, which gives the award its icon; null for an award without pairs.</summary>
    public static CapsuleData? _GetCapsuleData(TableUserLevelAward row)
    {
        var pairs = TableUtility.ConvertExDataToIntArray(row.Award);
        // Callers take null as no icon to load. The first number of the first pair is the id
        // passed on to the capsule lookup.
        if (pairs == null || pairs.Length == 0 || pairs[0].Length == 0) return null;
        return CapsuleTool.Instance.GetCapsuleData(pairs[0][0]);
    }

    private void _OnCurrentAwardSpriteLoaded(Sprite sprite)
    {
        // Given the same sprite as the visible icon, so that the receive animation has its picture
        // ready.
        if (aniAwardIcon != null) aniAwardIcon.Sprite = sprite;
        if (currentAwardIcon == null) return;
        currentAwardIcon.Sprite = sprite;
        currentAwardIcon.GameObject.SetActive(true);
    }

    private void _OnNextAwardSpriteLoaded(Sprite sprite)
    {
        if (nextAwardIcon == null) return;
        nextAwardIcon.Sprite = sprite;
        nextAwardIcon.GameObject.SetActive(true);
    }

    private void _OnClickReceiveButton()
    {
        // A refused claim changes nothing here and plays no animation.
        if (!ServerUserLevelAward.Instance.ReceiveLevelAward(currentAwardId)) return;
        // After the last award the form has hidden itself already.
        if (GameObject.ActiveSelf) _PlayReceive();
    }

    private void _OnClickCloseButton() => _PlayDisappear();

    /// <summary>The end of the receive animation.</summary>
    public void ReceiveAniComplete()
    {
        aniAwardIcon?.GameObject.SetActive(false);
        Close();
    }

    public void Close()
    {
        _animation?.Kill();
        _animation = null;
        _StopListening();
        GameObject.SetActive(false);
    }

    private void _PlayAppear()
    {
        _animation?.Kill();
        if (window == null) return;
        // Set on each opening, since the disappear animation leaves the window at 0.6.
        window.LocalScale = new Vector3(0.6f, 0.6f, 1);
        _animation = Tweening.Sequence().Append(window.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack));
    }

    private void _PlayDisappear()
    {
        _animation?.Kill();
        if (window == null)
        {
            Close();
            return;
        }
        // The form is hidden by the sequence's last step, so the window is still visible while it
        // shrinks; without a window it closes at once.
        _animation = Tweening.Sequence()
            .Append(window.TweenScale(new Vector3(0.6f, 0.6f, 1), 0.15f).SetEase(Ease.InBack))
            .AppendCallback(Close);
    }

    // The claimed icon swells and fades while the form already shows the next award.
    private void _PlayReceive()
    {
        _animation?.Kill();
        // With no icon to animate, the end of the animation is run directly, so the form still
        // closes.
        if (aniAwardIcon == null || currentAwardIcon == null)
        {
            ReceiveAniComplete();
            return;
        }
        // Blocks a second press during the animation; the next view update sets the button by
        // level again.
        if (receiveButton != null) receiveButton.Interactable = false;
        var icon = aniAwardIcon;
        // Position, scale and alpha are reset because an earlier run ends with the icon at 1.8
        // times its size and fully faded.
        icon.Transform.Position = currentAwardIcon.Transform.Position;
        icon.Transform.LocalScale = Vector3.One;
        ToolsForUI.SetAlpha(icon, 1);
        icon.GameObject.SetActive(true);
        // The fade is joined to the swelling, so both run over the same half second before the
        // form closes.
        _animation = Tweening.Sequence()
            .Append(icon.Transform.TweenScale(new Vector3(1.8f, 1.8f, 1), 0.5f).SetEase(Ease.OutQuad))
            .Join(icon.TweenFade(0, 0.5f))
            .AppendCallback(ReceiveAniComplete);
    }

    private void _StopListening()
    {
        // Closing can reach this both from Close and from OnLogicActive(false); the flag makes the
        // later call do nothing.
        if (!_listening) return;
        GameManager.eventModule.RemoveListener(UserLevelAwardDataEventEnum.DATA_CHANGE, _OnLevelAwardDataChange);
        _listening = false;
    }
}
