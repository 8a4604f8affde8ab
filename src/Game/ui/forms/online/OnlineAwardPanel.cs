/*
 * Draws one gift from OnlineAwardData in a single pass, _UpdateView, which runs when the form is
 * activated and again on each DATA_CHANGE while it listens. The pass hides everything, fills the
 * reused cells and then picks the countdown or the receive buttons. Three flags hold the state
 * between calls: _listening and _counting pair each registration with its removal, and
 * _videoPending blocks both ways of receiving until the advert reports back. The form closes
 * itself through _ClosePanel, which drops the registrations before hiding it.
 */
using Engine;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTable;
using GameTools;
using GameTools.Capsule;

/// <summary>
/// The online gift: the current gift's cells, a countdown until it is due, then a receive button
/// and a receive-twice-over button that first plays a rewarded video. The server module counts the
/// time and pays; the form reads and asks.
/// </summary>
public class OnlineAwardPanel : UIBase
{
    public Button? backButton, closeButton;
    public Transform? awardItemContainer;
    public GameObject? awardItemClone;
    public GameObject? countdownContainer;
    public Text? countdownText;
    public GameObject? receiveContainer;
    public Button? receiveButton, advertisingButton;
    public float cellSpacing = 150;

    /// <summary>
    /// _UpdateAward only adds to this list, so it grows to the largest gift shown; cells beyond the
    /// current gift stay hidden, and a reader must check ActiveSelf.
    /// </summary>
    [NotCopied] public readonly List<OnlineAwardItem> onlineAwardItemList = new();
    [NotCopied] public int needOnlineTime;
    [NotCopied] private bool _listening, _counting, _videoPending;

    private static OnlineAwardData Gift => OnlineAwardData.Instance;

    public override void OnLogicInit()
    {
        awardItemClone?.SetActive(false);
        backButton?.OnClick.AddListener(_OnClickCloseButton);
        closeButton?.OnClick.AddListener(_OnClickCloseButton);
        receiveButton?.OnClick.AddListener(_OnClickReceiveButton);
        advertisingButton?.OnClick.AddListener(_OnClickAdvertisingButton);
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive)
        {
            _StopListening();
            return;
        }
        _UpdateView();
        // _UpdateView may just have closed the form for want of a gift, and a hidden form must not
        // start listening. The flag keeps a second activation from registering the handler twice.
        if (!_listening && GameObject.ActiveSelf)
        {
            GameManager.eventModule.AddListener(OnlineAwardDataEventEnum.DATA_CHANGE, _OnDataChange);
            _listening = true;
        }
    }

    private void _OnDataChange() => _UpdateView();

    private void _UpdateView()
    {
        // An awardId of -1 means no gift; an id without a table row is treated alike, and the form
        // closes.
        var row = Gift.awardId == -1 ? null : TableManager.GetOnlineAwardByID(Gift.awardId);
        if (row == null)
        {
            _ClosePanel();
            return;
        }
        needOnlineTime = row.OnlineTime;
        // Clearing comes first because _UpdateAward switches on only the cells it needs: after a
        // gift of four items, a gift of two would otherwise leave two old cells showing.
        _ClearView();
        _UpdateAward(row);
        _UpdateCountdown();
    }

    private void _ClearView()
    {
        foreach (var cell in onlineAwardItemList) cell.GameObject.SetActive(false);
        countdownContainer?.SetActive(false);
        receiveContainer?.SetActive(false);
    }

    /// <summary>The gift's pairs by id in order of first appearance, a repeated id's counts added up.</summary>
    public static List<KeyValuePair<int, int>> _GetAwardDic(TableOnlineAward row)
    {
        var order = new List<int>();
        var counts = new Dictionary<int, int>();
        foreach (var pair in TableUtility.ConvertExDataToIntArray(row.Award) ?? Array.Empty<int[]>())
        {
            // Incomplete pairs and ids not above 0 are dropped. The pairs [5,2], [7,1], [5,3] give
            // 5 with a count of 5, then 7 with 1; the separate order list fixes that sequence,
            // which a Dictionary does not promise.
            if (pair.Length < 2 || pair[0] <= 0) continue;
            if (!counts.ContainsKey(pair[0])) order.Add(pair[0]);
            counts[pair[0]] = counts.GetValueOrDefault(pair[0]) + pair[1];
        }
        return order.Select(id => new KeyValuePair<int, int>(id, counts[id])).ToList();
    }

    private void _UpdateAward(TableOnlineAward row)
    {
        var awards = _GetAwardDic(row);
        for (var i = 0; i < awards.Count; i++)
        {
            if (i >= onlineAwardItemList.Count)
            {
                // Without a template, or without an OnlineAwardItem on its copy, filling ends here
                // and the cells already filled stay shown.
                if (awardItemClone == null) return;
                var copy = EngineObject.Instantiate(awardItemClone, awardItemContainer ?? Transform, false);
                var item = copy.GetComponent<OnlineAwardItem>();
                if (item == null) return;
                onlineAwardItemList.Add(item);
            }
            var cell = onlineAwardItemList[i];
            // Centres the row on 0: with a spacing of 150, three cells stand at -150, 0 and 150,
            // two at -75 and 75. Dividing by 2f keeps the half step for even counts.
            var rect = cell.GetComponent<RectTransform>();
            if (rect != null)
                rect.AnchoredPosition = new System.Numerics.Vector2((i - (awards.Count - 1) / 2f) * cellSpacing, 0);
            cell.UpdateAward(awards[i].Key, awards[i].Value);
            cell.GameObject.SetActive(true);
        }
    }

    private void _UpdateCountdown()
    {
        if (Gift.currentOnlineTime >= needOnlineTime)
        {
            _CountdownComplete();
            return;
        }
        countdownContainer?.SetActive(true);
        // Data changes redraw the form while the countdown runs, so the flag keeps the tick
        // registered only once.
        if (!_counting)
        {
            GameManager.timeModule.AddPerSecondFunction(_Countdowning);
            _counting = true;
        }
        // Run at once so that the text is right before the first tick arrives.
        _Countdowning();
    }

    private void _Countdowning()
    {
        // Works from the current online time on each tick instead of keeping its own counter: 300
        // needed and 240 reached leaves 60. At 0 or below the tick unregisters itself and the
        // buttons take over.
        var remaining = needOnlineTime - Gift.currentOnlineTime;
        if (remaining <= 0)
        {
            _StopCountdown();
            _CountdownComplete();
            return;
        }
        if (countdownText != null) countdownText.Value = TimeTool.SecondToString((int)remaining);
    }

    private void _CountdownComplete()
    {
        countdownContainer?.SetActive(false);
        receiveContainer?.SetActive(true);
        // A data change during the video redraws the form and ends up here, so the buttons must
        // stay dead until the advert has reported back.
        _SetButtonsLive(!_videoPending);
    }

    private void _SetButtonsLive(bool live)
    {
        if (receiveButton != null) receiveButton.Interactable = live;
        if (advertisingButton != null) advertisingButton.Interactable = live;
    }

    private void _ShowAwardEffectPanel()
    {
        var data = new AwardEffectPanelData { isAfterServer = false };
        foreach (var cell in onlineAwardItemList)
        {
            // Passes over cells left hidden from a larger gift, and those of MapItemConfig, which
            // UpdateAward also sets for an id without capsule data.
            if (!cell.GameObject.ActiveSelf || cell.globalConfig == GlobalConfig.MapItemConfig) continue;
            data.AddAwardEffectData(new AwardEffectData
            {
                cfgId = cell.cfgId,
                awardCount = cell.count,
                awardScenePostion = CameraTool.WorldToScreenPoint(UIManager.UICamera, cell.GetEffectWorldPosition()),
            });
        }
        UIManager.ShowUI(UIDefine.AwardEffect, data);
    }

    private void _OnClickReceiveButton()
    {
        if (_videoPending) return;
        // The effect takes its ids, counts and positions from the cells, so it goes before the
        // receive, which may change the gift, and before the form is hidden.
        _ShowAwardEffectPanel();
        ServerOnlineAward.Instance.ReceiveAward(false);
        _ClosePanel();
    }

    private void _OnClickAdvertisingButton()
    {
        if (_videoPending) return;
        // The doubled receive is bound to this gift: a receive in between must not double the next one.
        var giftId = Gift.awardId;
        // Set before PlayAds, so that a callback arriving at once clears the flag instead of being
        // overwritten by it.
        _videoPending = true;
        _SetButtonsLive(false);
        GameManager.AdsManager.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_OnlineGiftBag, done => _OnPlayAdsComplete(done, giftId));
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Charge_OnlineGiftBag, new Dictionary<string, object> { ["视频开始观看"] = 1 }, 0);
    }

    private void _OnPlayAdsComplete(bool isCanReceiveAward, int giftId)
    {
        // Released on failure as well, which lets the player start another video.
        _videoPending = false;
        _SetButtonsLive(true);
        if (!isCanReceiveAward) return;
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Charge_OnlineGiftBag, new Dictionary<string, object> { ["视频获得奖励"] = 1 }, 0);
        // If the gift has changed meanwhile, nothing is received and the form stays as it is.
        if (Gift.awardId != giftId) return;
        _ShowAwardEffectPanel();
        ServerOnlineAward.Instance.ReceiveAward(true, giftId);
        _ClosePanel();
    }

    private void _OnClickCloseButton() => _ClosePanel();

    private void _ClosePanel()
    {
        _StopListening();
        GameObject.SetActive(false);
    }

    private void _StopCountdown()
    {
        if (!_counting) return;
        GameManager.timeModule.RemovePerSecondFunction(_Countdowning);
        _counting = false;
    }

    /// <summary>
    /// Both removals are guarded by their flags, so a repeated call, such as a close followed by a
    /// deactivation, does nothing.
    /// </summary>
    private void _StopListening()
    {
        _StopCountdown();
        if (!_listening) return;
        GameManager.eventModule.RemoveListener(OnlineAwardDataEventEnum.DATA_CHANGE, _OnDataChange);
        _listening = false;
    }
}
