using Engine;
using Engine.UI;
using Game.Tests.Soak;
using GameModule.UIForm.FunctionUnlock.Data;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// No placeholder and no contradiction on the screens of the first hour: every unlocked feature is
/// named, the sound switch does not look like the order board's button, the stage popup does not
/// ask to choose among one restaurant, a task's round icon has no square corners, and a task tab
/// with nothing left says so.
/// </summary>
[Collection("Global")]
public sealed class ScreenWordsTests : IDisposable
{
    private readonly FirstHourRoad _road = new();

    public void Dispose() => _road.Dispose();

    [Fact]
    public void The_first_hour_s_screens_name_what_they_show_and_say_nothing_that_contradicts_them()
    {
        _road.FollowTheGuide();
        var p = _road.Player;
        var host = p.Game.Host;

        // the features a level-up opens are shown with their names
        UIManager.ShowUI(UIDefine.FunctionUnlock, new FunctionUnlockPanelData { lastUserLevel = 1, currentUserLevel = 3 });
        host.StepSeconds(1.5f);
        var items = UIManager.Instance!.UICache[(int)UIDefine.FunctionUnlock].GetComponentsInChildren<FunctionUnlockItem>().Where(i => i.GameObject.ActiveInHierarchy).ToList();
        Assert.True(items.Count >= 2, "the level-up opened " + items.Count + " features");
        var names = items.Select(i => i.nameText?.Value ?? "").ToList();
        Assert.True(!names.Contains(""), "unnamed features: " + string.Join(", ", items.Where(i => i.nameText?.Value is null or "").Select(i => i.functionId)));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("Orders", names);
        p.CloseAnnouncements();

        // the sound switch and the order board's button show different pictures
        var main = GuidePlayer.Form<MainWorld_MainUI>(UIDefine.MainWorld_MainForm)!;
        string IconOf(Button b) => b.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name;
        Assert.NotEqual(IconOf(main.m_OrderButton!), IconOf(main.m_VoiceBtn!));

        // the stage popup with its one restaurant asks no choice and calls it a restaurant
        var cell = GuidePlayer.CellsOf(FirstHourRoad.Restaurant).Single();
        for (var i = 0; i < 3 && !UIManager.IsShow(UIDefine.StageInfo); i++) p.Tap(GuidePlayer.ScreenOfCell(cell.X, cell.Y));
        Assert.True(UIManager.IsShow(UIDefine.StageInfo), "the restaurant's popup did not open");
        var words = UIManager.Instance.UICache[(int)UIDefine.StageInfo].GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value).ToList();
        Assert.DoesNotContain(words, w => w.Contains("Choose") || w.Contains("canteen"));
        Assert.Contains("Tilewood Bistro", words);

        // the area task's picture is round on its transparent ground, not a square tile that spills out of its frame
        var path = GameTable.TableManager.GetTaskTargetTypeConfigByID(12)!.IconPath;
        Sprite? icon = null;
        UIAssets.Load<Sprite>(path, s => icon = s);
        Assert.True(host.StepUntil(() => icon != null, 60), "the area task's picture did not load: " + path);
        var r = icon!.Rect;
        var pixels = icon.Texture.Pixels;
        int Alpha(int x, int y) => pixels[((int)r.Y + y) * icon.Texture.Width * 4 + ((int)r.X + x) * 4 + 3];
        var w = (int)r.Width - 1;
        var h = (int)r.Height - 1;
        Assert.True(new[] { Alpha(1, 1), Alpha(w - 1, 1), Alpha(1, h - 1), Alpha(w - 1, h - 1) }.All(a => a < 16), "the area task's picture " + path + " has opaque corners");

        // a task tab with nothing left shows its word in place of the empty card
        var tab = new GameObject("tab").AddComponent<NoTasks>();
        tab.m_TaskInfo = new GameObject("info").AddComponent<TaskInfo>();
        tab.m_AllDone = new GameObject("done");
        tab.m_AllDone.SetActive(false);
        tab.TaskModeSwitch();
        Assert.False(tab.m_TaskInfo.GameObject.ActiveSelf);
        Assert.True(tab.m_AllDone.ActiveSelf);
        var form = UIManager.Instance.UICache.GetValueOrDefault((int)UIDefine.TaskForm);
        if (form != null) Assert.Equal("All tasks are done!", form.Transform.Find("Window/AllDone")!.GameObject.GetComponent<Text>()!.Value);
    }

    private sealed class NoTasks : MainWorld_TaskForm
    {
        protected override List<TaskData> ListedTasks() => [];
    }
}
