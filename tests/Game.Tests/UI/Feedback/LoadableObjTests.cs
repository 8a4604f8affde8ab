/*
 * Checks the manager that flies objects to a target one after another, with its landing callbacks
 * and icon pool, and LoadableObjData, which packs item counts into fly boxes and posts them.
 * Flights advance only as the bed's host is stepped, so a test first starts its chains and then
 * steps time and looks at the objects. The manager is reached through static members, so the
 * flights, callbacks and pool belong to no single test object.
 */
using System.Numerics;
using Engine;
using GameServer;

namespace Game.Tests.UI.Feedback;

public sealed class LoadableObjTests : IDisposable
{
    private readonly FlyBoxBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns an object that is already under the pop canvas but inactive, so that its later
    /// change to active marks the moment it takes off.
    /// </summary>
    private static GameObject Copy(string name)
    {
        var go = new GameObject(name) { Layer = 5 };
        go.Transform.SetParent(UIManager.Instance!.GetCanvasOf(Define_Layer.UICanvasGroup.PopGroup)!.Transform, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Steps 100 times by 0.01, about one second, and notes the time at which each object is first
    /// seen active. The set keeps an object from being counted twice, so a shorter list means that
    /// some object did not take off in that second.
    /// </summary>
    private List<float> TakeOffTimes(params GameObject[] objects)
    {
        var times = new List<float>();
        float t = 0;
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < 100; i++)
        {
            _bed.Host.Step(0.01f);
            t += 0.01f;
            foreach (var o in objects)
                if (o.ActiveSelf && seen.Add(o)) times.Add(t);
        }
        return times;
    }

    [Fact]
    public void ObjectsTakeOffOneIntervalApartAndALaterCallFollowsTheEarlierOne()
    {
        var target = Copy("bubble").Transform;
        var a = Copy("a"); var b = Copy("b"); var c = Copy("c"); var d = Copy("d");
        UILoadableObjManager.FlyAnimation(new[] { a, b, c }, 0.15f, target);
        UILoadableObjManager.FlyAnimation(new[] { d }, 0.15f, target);
        var times = TakeOffTimes(a, b, c, d);
        Assert.Equal(4, times.Count);
        Assert.InRange(times[0], 0.15f, 0.19f);
        // The second call has to queue behind the first: take-offs fall near 0.15, 0.30, 0.45 and
        // 0.60, with one step of tolerance on each gap.
        for (int i = 1; i < 4; i++) Assert.InRange(times[i] - times[i - 1], 0.14f, 0.16f);
        Assert.True(UILoadableObjManager.IsLastActionEnd);
    }

    [Fact]
    public void ClearDropsAPendingChainAndANewChainRunsAlone()
    {
        var target = Copy("bubble").Transform;
        var a = Copy("a"); var b = Copy("b");
        UILoadableObjManager.FlyAnimation(new[] { a }, 0.1f, target);
        _bed.Host.Step(0.02f);
        UILoadableObjManager.Clear();
        UILoadableObjManager.FlyAnimation(new[] { b }, 0.3f, target);
        var times = TakeOffTimes(a, b);
        Assert.False(a.ActiveSelf);
        Assert.Single(times);
        // Had the cleared chain survived, b would have waited behind a until about 0.4, outside
        // this range.
        Assert.InRange(times[0], 0.29f, 0.34f);
    }

    [Fact]
    public void LandingsRunTheQueuedCallbacksInOrderAndAnEmptyQueueRunsNothing()
    {
        var target = Copy("bubble").Transform;
        target.Position = new Vector3(2, 1, 0);
        var a = Copy("a");
        var landed = new List<string>();
        UILoadableObjManager.AddFlyOverItem(() => landed.Add("first"));
        UILoadableObjManager.Fly(a, target.Position, () => landed.Add("action"));
        _bed.Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "action", "first" }, landed);
        Assert.Equal(2, a.Transform.Position.X, 2);
        // The landing has already used up the queued callback, so this extra call finds nothing to
        // run and the count stays at two.
        UILoadableObjManager.FlyOver();
        Assert.Equal(2, landed.Count);
    }

    [Fact]
    public void RecyclingAnIconTwiceWarnsOnceAndPoolsItOnce()
    {
        var icon = new GameObject("icon").AddComponent<UILoadableObj>();
        UILoadableObjManager.RecycleLoadableObj(icon);
        using var log = Log.Capture();
        UILoadableObjManager.RecycleLoadableObj(icon);
        Assert.True(log.Contains(UILoadableObjManager.RecycleTwiceWarning));
        Assert.Equal(1, UILoadableObjManager.IdleCount);
        Assert.Same(icon, UILoadableObjManager.GetLoadableObj(71000001, ""));
        Assert.Equal(71000001, icon.ObjId);
    }

    [Fact]
    public void ItemsAddedOneAtATimeGoIntoOneBoxPostedOnceAndListBoxesPostOrAreForgotten()
    {
        var data = new LoadableObjData();
        data.AddLoadableObj(10001, 3);
        data.AddLoadableObj(10001, 3);
        int box = data.flyBoxId;
        Assert.Equal(6, ServerFlyBox.Instance.GetAllLocalizeFlyBoxData().Single(b => b.id == box).itemList.Count);
        data.GenerateFlyBox();
        Assert.Equal(-1, data.flyBoxId);
        // The posted numbers are 1, the box id, then the item id once per unit: 3 + 3 gives six
        // entries.
        Assert.Equal(new float[] { 1, box, 10001, 10001, 10001, 10001, 10001, 10001 }, Assert.Single(_bed.Posted));

        // Each list call makes a box of its own, so two more posts follow; skipping the two
        // leading numbers leaves the items.
        data.AddLoadableObj(new[] { (10001, 1), (10002, 2) });
        data.AddLoadableObj(new[] { (10003, 1) });
        data.GenerateFlyBoxArray();
        Assert.Equal(3, _bed.Posted.Count);
        Assert.Equal(new float[] { 10001, 10002, 10002 }, _bed.Posted[1][2..]);
        data.AddLoadableObj(new[] { (10003, 1) });
        // Clearing forgets the box just added, so the next generate posts nothing and the count
        // stays at three.
        data.ClearBubbleData();
        data.GenerateFlyBoxArray();
        Assert.Equal(3, _bed.Posted.Count);
    }
}
