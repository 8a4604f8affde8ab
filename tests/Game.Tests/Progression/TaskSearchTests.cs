/*
 * Presses the search button of TaskInfo on a headless world and checks where it leads. The
 * constructor writes the form path, target type and task tables, loads a small map and registers
 * one area; each theory row then picks a task by number and names the expected outcome. The test
 * reads that outcome from state it shares with the world: the position of the camera's target
 * object, the arrow, the count of close events and the recorded form openings. The expected
 * results depend on which items the constructor places and which it leaves out.
 */
using System.Numerics;
using Engine;
using GameEvent.DataEvent;
using GameTable;
using Game.Tests.UI;
using Game.Tests.UI.Feedback;
using Game.Tests.World;
using Xunit;

namespace Game.Tests.Progression;

/// <summary>
/// The task info panel's search on a headless world: each kind of target closes the task form and
/// leads to its place: the camera's target moves to the item or the area and the arrow points at
/// it, or the form where the task is advanced opens.
/// </summary>
public sealed class TaskSearchTests : IDisposable
{
    /// <summary>
    /// Used both as the target of task 5 and as the key in MapAreaDic, so the search for that task
    /// finds the area.
    /// </summary>
    private const int AreaId = 3;
    private static readonly Vector2 AreaButton = new(14.5f, 7.5f);
    private readonly WorldFixture _w = new();
    private readonly FormBed _bed;
    /// <summary>
    /// Filled by the BeforeWorldStarts callback while LoadWorld runs, so it is null until then; the
    /// same goes for the arrow.
    /// </summary>
    private GameObject _tourist = null!;
    private SearchArrow _arrow = null!;
    /// <summary>
    /// Counts the MainTaskSearchClick events. xUnit builds a new instance for each theory row, so
    /// the count starts at zero every time.
    /// </summary>
    private int _closes;

    public TaskSearchTests()
    {
        // These ids must match the probed ids in the loop below: both sides take the path from
        // FormBed.ProbePath, which ties a table row to its probe form.
        _w.Tables.Resource("UIPath", Path(7), Path(15), Path(23), Path(26), Path(28));
        _w.Tables.Resource("TaskTargetTypeConfig",
            Target(PlayerOperationType.Synthetic, "0"), Target(PlayerOperationType.BeforeClearanceLevel, "Win"),
            Target(PlayerOperationType.FiveSyntheticTow, "Five"), Target(PlayerOperationType.BeforeUnlockArea, "Land"),
            Target(PlayerOperationType.CompleteOrder, "Orders"), Target(PlayerOperationType.PickUpMapItem, "Pick"),
            Target(PlayerOperationType.GetAllOnlineGift, "Gift"), Target(PlayerOperationType.AllServingGuest, "Serve"));
        // Item targets are written as "id:count", area targets as a bare id. Tasks 1 and 8 aim at
        // A3 and B2, which are not placed on the map; task 10 aims at area 99, which is not
        // registered here.
        _w.Tables.Resource("TaskConfig",
            Task(1, PlayerOperationType.Synthetic, WorldFixture.A3 + ":1"), Task(2, PlayerOperationType.Synthetic, WorldFixture.A1 + ":1"),
            Task(3, PlayerOperationType.BeforeClearanceLevel, "20000001:1"), Task(4, PlayerOperationType.FiveSyntheticTow, "1"),
            Task(5, PlayerOperationType.BeforeUnlockArea, AreaId.ToString()), Task(6, PlayerOperationType.CompleteOrder, "2"),
            Task(7, PlayerOperationType.PickUpMapItem, WorldFixture.B1 + ":1"), Task(8, PlayerOperationType.PickUpMapItem, WorldFixture.B2 + ":1"),
            Task(9, PlayerOperationType.GetAllOnlineGift, "1"), Task(10, PlayerOperationType.BeforeUnlockArea, "99"),
            Task(11, PlayerOperationType.AllServingGuest, "0:5"), Task(12, PlayerOperationType.Synthetic, "4:1"));
        _bed = new FormBed();
        foreach (var id in new[] { 7, 15, 23, 26, 28 }) _bed.Probe(id);
        // Must be set before LoadWorld, because the world needs its camera target and arrow
        // objects when it starts.
        _w.BeforeWorldStarts = w =>
        {
            _tourist = new GameObject("Tourist");
            var arrowGo = new GameObject("SearchArrow");
            _arrow = arrowGo.AddComponent<SearchArrow>();
            _arrow.m_SwarchArrow = new GameObject("Arrow").Transform;
            // With false the child keeps its local position, so the arrow sits where its parent is
            // moved to.
            _arrow.m_SwarchArrow.SetParent(arrowGo.Transform, false);
            w.World.m_TouristObj = _tourist;
            w.World.m_SearchArrow = arrowGo;
        };
        // Only A1, A2 and B1 are placed. A search for A3 therefore falls back down its chain to
        // A2, past nothing higher, while a search for B2 finds no item to go to.
        _w.LoadWorld((WorldFixture.A1, 2, 2), (WorldFixture.A2, 6, 3), (WorldFixture.B1, 9, 4));
        MapItemExtend.Instance.MapItemTableParse();
        var area = Made("Area");
        area.Transform.Position = new Vector3(AreaButton, 0);
        var panel = area.AddComponent<MainWorldAreaInfoPanel>();
        _w.Manager.MapAreaDic[AreaId] = new GameObject("AreaObj").AddComponent<MainWorldArea>();
        _w.Manager.MapAreaDic[AreaId].AreaInfoPanel = panel;
        GameManager.eventModule.AddListener(MainTaskClick.MainTaskSearchClick, () => _closes++);
        _w.Host.StepFrames(2);
        // The world opened the award layer as it started; only what the search opens counts.
        RecordingForm.Openings.Clear();
    }

    public void Dispose()
    {
        // The reverse of the order of creation: the bed was made after the world fixture, so it
        // goes first.
        _bed.Dispose();
        _w.Dispose();
    }

    private GameObject Made(string name) => _bed.Made(name);

    private static TableUIPath Path(int id) => new() { Id = id, AssetPath = FormBed.ProbePath(id) };

    /// <summary>
    /// The row id is the number of the enum value, the same number that Task stores in
    /// TaskTargetType, so the two tables join on it.
    /// </summary>
    private static TableTaskTargetTypeConfig Target(PlayerOperationType type, string description)
        => new() { Id = (int)type, IconPath = "0", BackgroundPath = "0", SelectedBGPath = "0", TextDescription = type.ToString(), SpecificDescription = description };

    /// <summary>
    /// Ids are offset by 60000000, so number 5 becomes 60000005. The test adds the same offset when
    /// it builds its TaskData.
    /// </summary>
    private static TableTaskConfig Task(int id, PlayerOperationType type, string target)
        => new() { Id = 60000000 + id, TaskType = 1, TaskPredecessor = "0", TaskIntro = "0", TaskTargetType = (int)type, TaskTarget = target, TaskReward = "71000002:5", TaskName = "task " + id };

    /// <summary>
    /// Takes the first item of that id, which is unambiguous because each id is placed once. It
    /// throws for an id that is not on the map, so it suits only the Item rows.
    /// </summary>
    private Vector3 ItemPosition(int id) => _w.Manager.GetCurrentShowMapItemDicValue(id)![0].BaseData!.Position;

    /// <summary>
    /// CloseOnly means that the task form closes but nothing moves or opens; Nothing means that it
    /// does not even close.
    /// </summary>
    public enum Place { Item, Area, Form, CloseOnly, Nothing }

    /// <summary>
    /// The last value depends on the place: an item id for Item, an area id for Area, a form id for
    /// Form, and an unused 0 for the other two.
    /// </summary>
    public static TheoryData<string, int, Place, int> Searches => new()
    {
        { "chain: the highest item below the target that is on the map", 1, Place.Item, WorldFixture.A2 },
        { "chain: the target is the first of its chain", 2, Place.CloseOnly, 0 },
        { "chain: the target is in no chain", 12, Place.Nothing, 0 },
        { "stage win: the stage info form", 3, Place.Form, 7 },
        { "five into two: the tips at their first picture", 4, Place.Form, 23 },
        { "an area: its open button", 5, Place.Area, AreaId },
        { "an area the world does not have", 10, Place.CloseOnly, 0 },
        { "orders: the order form", 6, Place.Form, 15 },
        { "pick-up of an item on the map", 7, Place.Item, WorldFixture.B1 },
        { "pick-up of an item not on the map", 8, Place.CloseOnly, 0 },
        { "online gifts: the gift form", 9, Place.Form, 26 },
        { "a type without a place", 11, Place.CloseOnly, 0 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_leads_to_the_place_of_the_target(string because, int task, Place place, int what)
    {
        var info = Made("TaskInfo").AddComponent<TaskInfo>();
        info.m_CurrentShowTask = new TaskData(60000000 + task, new List<int>());
        // A known starting point, so that the default branch can tell that the search left the
        // camera's target alone.
        var touristBefore = new Vector3(-50, -50, 0);
        _tourist.Transform.Position = touristBefore;

        info.OnSearchButton();
        _w.Host.StepFrames(3);

        Assert.True(_closes == (place == Place.Nothing ? 0 : 1), because + ": the task form closes once, or stays for a target outside every chain");
        switch (place)
        {
            case Place.Item:
                var at = ItemPosition(what);
                // The expected position is rebuilt from X and Y with a Z of 0, so the item's own
                // depth must not carry over to the camera's target.
                Assert.Equal(new Vector3(at.X, at.Y, 0), _tourist.Transform.Position);
                Assert.True(_arrow.GameObject.ActiveSelf, because + ": the arrow shows");
                Assert.Equal(at.Y + 1, _arrow.Transform.Position.Y, 3);
                break;
            case Place.Area:
                Assert.Equal(new Vector3(AreaButton, 0), _tourist.Transform.Position);
                Assert.Equal(AreaButton.Y + TaskInfo.AreaArrowLift, _arrow.Transform.Position.Y, 3);
                break;
            case Place.Form:
                // Single fails on a second opening as well as on none, so the search must open
                // exactly one form.
                var (id, param) = Assert.Single(RecordingForm.Openings);
                Assert.Equal(what, id);
                if (what == 23) Assert.Equal(0, param);
                break;
            // Shared by CloseOnly and Nothing, which differ only in the close count checked above.
            default:
                Assert.Equal(touristBefore, _tourist.Transform.Position);
                Assert.Empty(RecordingForm.Openings);
                break;
        }
    }
}
