/*
 * Supplies the components, value types and asset resolver that the document tests write, load and
 * inspect. DocEverything offers a field for each kind of value, DocProbe logs its lifecycle hooks
 * in order, and DictionaryResolver stands between asset paths and live objects in both directions.
 */
using System.Numerics;

namespace Engine.Tests.Assets;

public enum DocKind { None, Apple, Pear }

[Flags]
public enum DocFlags { None = 0, Red = 1, Round = 2 }

public sealed class DocSlot
{
    public string Label = "";
    public int Count;
    public DocKind Kind;
}

public struct DocPair
{
    public int A;
    public float B;
}

/// <summary>A component carrying one field of each kind a document can hold.</summary>
public sealed class DocEverything : Behaviour
{
    public int Number;
    public long Big;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public string Text = "";
    public DocKind Kind;
    public DocFlags Flags;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    /// <summary>
    /// The initial values matter: a document leaves out fields that still have them, so a test must
    /// set something different to see a field written.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Rect Area;
    public List<int> Numbers = new();
    public string[] Words = Array.Empty<string>();
    public GameObject? Other;
    public Transform? OtherTransform;
    public DocProbe? OtherProbe;
    public Sprite? Picture;
    public GameObject? Template;
    public DocSlot Slot = new();
    public List<DocSlot> Slots = new();
    public DocPair Pair;
    public int? Maybe;
    /// <summary>
    /// Starts at 7, not 0, so a lost value can be told from one that was read back.
    /// </summary>
    private int _secret = 7;
    public int AutoProperty { get; set; } = 3;
    /// <summary>
    /// Marked to be left out of copying; after a round trip through a document it is back at 0.
    /// </summary>
    [NotCopied] public int Runtime;
    public Action? Callback;

    public int Secret { get => _secret; set => _secret = value; }
}

/// <summary>Records its hooks and what its fields held when it woke up.</summary>
public sealed class DocProbe : Behaviour
{
    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<string>?> s_Calls = new();
    /// <summary>
    /// Creates the list on first use within the current test's flow of execution.
    /// </summary>
    public static List<string> Calls => s_Calls.Value ??= new();
    public string Id = "";
    public DocProbe? Partner;

    /// <summary>
    /// Records the partner's Id, which shows whether references and the other object's fields were
    /// already filled in when this ran; a dash means no partner.
    /// </summary>
    public override void Awake() => Calls.Add($"{Id}.Awake partner={Partner?.Id ?? "-"}");
    public override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    public override void Start() => Calls.Add($"{Id}.Start");
}

/// <summary>Hands out assets from a dictionary and remembers what was asked.</summary>
public sealed class DictionaryResolver : IAssetResolver
{
    public readonly Dictionary<string, EngineObject> Assets = new();
    public readonly List<string> Asked = new();

    /// <summary>
    /// Notes the path before looking it up, so failed requests are remembered too. An asset of the
    /// wrong type counts as not found.
    /// </summary>
    public EngineObject? Resolve(string assetPath, Type type)
    {
        Asked.Add(assetPath);
        return Assets.TryGetValue(assetPath, out var a) && type.IsInstanceOfType(a) ? a : null;
    }

    /// <summary>
    /// Finds the path by object identity. When nothing matches, the default pair has a null key,
    /// which tells the writer that the object has no known path.
    /// </summary>
    public string? PathOf(EngineObject o) => Assets.FirstOrDefault(kv => ReferenceEquals(kv.Value, o)).Key;
}
