/*
 * Scans the engine and game assemblies by reflection for static fields that can change, and holds
 * the result against a hand-kept list. MutableStatics does the scan: it drops fields by a chain of
 * rules, asks HasWritableFields about readonly references to the program's own classes, and names
 * what is left through Friendly. The test compares those names with the keys of Allowed in both
 * directions, so a new static and a stale entry both fail it. Only the keys are compared; the
 * reasons are there for the reader.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests.Framework;

/// <summary>
/// Run state lives in the engine and game contexts, which flow with the work that made them (one
/// run of the game, one test). A static field that can change holds state for the whole process:
/// each one left is listed here with why it may be shared, so a new one is a decision, not an accident.
/// </summary>
public sealed class ProcessStaticsTests
{
    // Type and field (auto-properties by their property's name), with why the process may share it.
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["AchievementTargetTool.Colon"] = "a constant table, filled once and only read",
        ["AssetKinds.Fonts"] = "a constant table, filled once and only read",
        ["AssetKinds.Materials"] = "a constant table, filled once and only read",
        ["AssetKinds.Pictures"] = "a constant table, filled once and only read",
        ["AssetKinds.Sounds"] = "a constant table, filled once and only read",
        ["AssetKinds.Texts"] = "a constant table, filled once and only read",
        ["BundleChecksum.s_Table"] = "a constant table, filled once and only read",
        ["ConditionManager.Colon"] = "a constant table, filled once and only read",
        ["CurStageData.limitConditionList"] = "a constant table, filled once and only read",
        ["Define_FileExtension.AssetExtensisons"] = "a constant table, filled once and only read",
        ["Define_FileExtension.ExportExtensisons"] = "a constant table, filled once and only read",
        ["Define_FileExtension.Files"] = "a constant table, filled once and only read",
        ["Define_FileExtension.Models"] = "a constant table, filled once and only read",
        ["Define_FileExtension.NoIncludeDependExtensisons"] = "a constant table, filled once and only read",
        ["Define_FileExtension.Sounds"] = "a constant table, filled once and only read",
        ["Define_FileExtension.Textures"] = "a constant table, filled once and only read",
        ["DocumentFormatter.TreeKeys"] = "a constant table, filled once and only read",
        ["DocumentReader.ComponentKeys"] = "a constant table, filled once and only read",
        ["DocumentReader.ObjectKeys"] = "a constant table, filled once and only read",
        ["EffectLogic.BindPoints"] = "a constant table, filled once and only read",
        ["FrameSchedule.Attachable"] = "a constant table, filled once and only read",
        ["FrameSchedule.DrawingSlots"] = "a constant table, filled once and only read",
        ["FrameSchedule.LogicSlots"] = "a constant table, filled once and only read",
        ["GameIdentity.SortingLayers"] = "a constant table, filled once and only read",
        ["LackDimaond.MessageTextIds"] = "a constant table, filled once and only read",
        ["MainWorldMapItemManager.gridSearchConfig"] = "a constant table, filled once and only read",
        ["MainWorldMapItemManager.m_SearchDir"] = "a constant table, filled once and only read",
        ["MapItemConfigExtend.Hash"] = "a constant table, filled once and only read",
        ["MapItemState_Idle.BreathingIds"] = "a constant table, filled once and only read",
        ["MapItemState_Idle.LightingIds"] = "a constant table, filled once and only read",
        ["NativeOutput.Streams"] = "a constant table, filled once and only read",
        ["NewbieGuideManager.Hash"] = "a constant table, filled once and only read",
        ["Obj_Device.s_ShakingTypes"] = "a constant table, filled once and only read",
        ["Obj_FlyBox.IconPlaces"] = "a constant table, filled once and only read",
        ["Obj_MapItem.s_ConfigSeparator"] = "a constant table, filled once and only read",
        ["OrderFactory.emptyConfig"] = "a constant table, filled once and only read",
        ["RaylibInput.Buttons"] = "a constant table, filled once and only read",
        ["RaylibInput.KeyMap"] = "a constant table, filled once and only read",
        ["RaylibInput.KeyOf"] = "a constant table, filled once and only read",
        ["ResourceManager.SharedKinds"] = "a constant table, filled once and only read",
        ["RichText.Named"] = "a constant table, filled once and only read",
        ["SkeletonClipDocument.Channels"] = "a constant table, filled once and only read",
        ["StageManager.s_ChefAbilities"] = "a constant table, filled once and only read",
        ["StageManager.s_WaiterAbilities"] = "a constant table, filled once and only read",
        ["SystemFunctionManager.ConditionSeparators"] = "a constant table, filled once and only read",
        ["TabelMapCanteenExtend.Hash"] = "a constant table, filled once and only read",
        ["TableManager.TableNames"] = "a constant table, filled once and only read",
        ["TableManager.s_IsLoaded"] = "a constant table, filled once and only read",
        ["TableManager.s_Registrations"] = "a constant table, filled once and only read",
        ["TableUtility.SepBar"] = "a constant table, filled once and only read",
        ["TableUtility.SepColon"] = "a constant table, filled once and only read",
        ["TableUtility.SepComma"] = "a constant table, filled once and only read",
        ["TableUtility.SepHash"] = "a constant table, filled once and only read",
        ["TaskData.Colon"] = "a constant table, filled once and only read",
        ["UIManager.CanvasLayout"] = "a constant table, filled once and only read",
        ["UIOrderForm.WalletKeys"] = "a constant table, filled once and only read",
        ["UnlockLevel.ListSeparators"] = "a constant table, filled once and only read",
        ["UnlockLevel.ValueSeparator"] = "a constant table, filled once and only read",
        ["Application.s_processStart"] = "a fact of the process: when it started, the same for every run",
        ["Cloner.CopierCache"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["DocumentTypes.FieldCache"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["DocumentTypes.ComponentsByAssembly"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["DocumentTypes.Scanned"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["DocumentTypes._assemblyCount"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["DocumentTypes._byFullName"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["DocumentTypes._byShortName"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["Runtime.OverrideCache"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["Obj_MapItem.s_OwnTick"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["TilemapRenderer.PlainTiles"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["TileClasses.Found"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["TileClasses.Registered"] = "a fact of the types, the same for every run, filled under a lock or a concurrent map",
        ["AssetRequests._sequence"] = "a counter handing out numbers no two objects share, taken atomically",
        ["Canvas._seq"] = "a counter handing out numbers no two objects share, taken atomically",
        ["EngineObject._nextId"] = "a counter handing out numbers no two objects share, taken atomically",
        ["GameContext.s_LayerSlotsGiven"] = "a counter handing out numbers no two objects share, taken atomically",
        ["MapItemFunctionRegistry.Makers"] = "a constant table, filled once and only read",
        ["ObjDeviceActionFactory.Makers"] = "a constant table, filled once and only read",
        ["StorePageScan.Magic"] = "a constant table, filled once and only read",
        ["StorePageScan.PageSizeGuesses"] = "a constant table, filled once and only read",
        ["TableManager.s_CoreTables"] = "a constant table, filled once and only read",
        ["Log.OpenStream"] = "the process's console and log file",
        ["Log.RetryInterval"] = "the process's console and log file",
        ["Log._failedPath"] = "the process's console and log file",
        ["Log._lostLines"] = "the process's console and log file",
        ["Log._retryAt"] = "the process's console and log file",
        ["SqliteKeyValueStore.RepairStepDone"] = "the crash probe's hook into the repair's steps, set only in that process",
        ["FunctionUnlockItem.NameTextIds"] = "a constant table, filled once and only read",
        ["Log.ConsoleEnabled"] = "the process's console and log file",
        ["Log.FilePath"] = "the process's console and log file",
        ["Log.Sinks"] = "the process's console and log file",
        ["Log._file"] = "the process's console and log file",
        ["Log.s_Line"] = "the process's console and log file",
        ["ImageCodec._quiet"] = "the native library's own settings and the codec it registers as the engine loads",
        ["PictureCodec._current"] = "the native library's own settings and the codec it registers as the engine loads",
        ["SceneLoading.Loader"] = "the native library's own settings and the codec it registers as the engine loads",
        ["Singleton<>.sLast"] = "a cache checked against the current context at every read",
        ["SceneManager.Documents"] = "a cache checked against the current context at every read",
        ["BundleJsonContext.Default"] = "the generated JSON contexts, the same for every run and safe on any thread",
        ["SavedRecordJson.Default"] = "the generated JSON contexts, the same for every run and safe on any thread",
        ["Texture2D.Disposed"] = "pictures made once from constants, shared read-only by every run, and the renderer's hook for freeing GPU copies",
        ["TextureVariants.Greys"] = "pictures made once from constants, shared read-only by every run, and the renderer's hook for freeing GPU copies",
        ["TextureVariants._white"] = "pictures made once from constants, shared read-only by every run, and the renderer's hook for freeing GPU copies",
        ["UiDrawContext._white"] = "pictures made once from constants, shared read-only by every run, and the renderer's hook for freeing GPU copies",
        ["TimeTool.s_MinuteSecondTexts"] = "texts of a pure function, each made once and the same for every run; a slot is written whole",
        ["ShopCommodityItem.s_TimeLimitTexts"] = "texts of a pure function, each made once and the same for every run; a slot is written whole",
        ["Application.Version"] = "the game's version, set once before anything runs",
        ["RecordJson.s_options"] = "the record JSON options, made once from the game's record types before anything runs",
        ["RecordTextEncoder.KeptAscii"] = "a constant table, filled once and only read",
        ["BundleIndex.s_json"] = "the bundle files' writing options, made once when first asked, the same for every run",
    };

    /// <summary>
    /// Types whose readonly statics are passed over. The match is on the exact declared type, not
    /// on derived ones. String has to be here because it implements IEnumerable and would otherwise
    /// be reported as a collection.
    /// </summary>
    private static readonly Type[] StatelessReadonly =
    [
        typeof(string), typeof(Type), typeof(object), typeof(System.Text.RegularExpressions.Regex),
    ];

    /// <summary>
    /// Yields "Type.field" for each static that may hold changing state. The scan is lazy and runs
    /// anew on each enumeration, and the same name can come out more than once. A rule that skips
    /// too much hides a static from the test, while one that skips too little demands a new entry
    /// in Allowed.
    /// </summary>
    internal static IEnumerable<string> MutableStatics()
    {
        // One known type from each assembly serves to find it. GetTypes also returns nested and
        // private types, so these are visited in their own right.
        foreach (var assembly in new[] { typeof(Engine.EngineContext).Assembly, typeof(GameContext).Assembly })
        foreach (var type in assembly.GetTypes())
        {
            // Passes over helper classes such as those that hold a lambda's captured variables;
            // their names contain '<', which no name written in C# source can.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            // Classes in the GameTable namespaces whose names start with "Table" are left out as a
            // group. TableManager and TableUtility match the same pattern but are still scanned,
            // which is why their fields have entries in Allowed.
            if (type.Namespace?.StartsWith("GameTable") == true && type.Name.StartsWith("Table") && type != typeof(GameTable.TableManager) && type != typeof(GameTable.TableUtility)) continue;
            // Private fields count as much as public ones, since either can keep state alive
            // between runs. Each field is reported under the type that declares it.
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const has no storage that could change, and a ThreadStatic field has a
                // separate value on each thread, not one for the process.
                if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute))) continue;
                // An auto-property's field is named like "<Version>k__BackingField"; the text
                // between the brackets gives "Version", so the entry reads "Application.Version".
                var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
                if (field.Name.Contains("CachedAnonymousMethodDelegate") || name.StartsWith("<")) continue;
                var ft = field.FieldType;
                // A field that is not readonly skips this block and is reported whatever its type,
                // even a plain int counter. For a readonly field the reference is fixed, so what
                // counts is whether the object behind it can change.
                if (field.IsInitOnly)
                {
                    if (ft.IsPrimitive || ft.IsEnum || StatelessReadonly.Contains(ft) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                    // An AsyncLocal's value follows the flow of the work that set it, so runs side
                    // by side do not share it. Comparing the open generic type matches it for any
                    // type argument.
                    if (ft.IsGenericType && (ft.GetGenericTypeDefinition() == typeof(AsyncLocal<>))) continue;
                    // Matched by the start of the name, which also covers a generic form, whose
                    // Name ends in a backtick and the number of its type parameters.
                    if (ft.Name.StartsWith("FlowLocal")) continue;
                    // A struct in a readonly static field cannot be replaced or have its fields
                    // assigned through that field.
                    if (ft.IsValueType) continue;
                    if (field.DeclaringType!.IsGenericTypeDefinition) { }
                    // Readonly does not stop the contents of these from changing: an element of a
                    // readonly array can still be assigned. Anything enumerable counts, even if
                    // nobody writes to it, which is why constant tables need entries in Allowed.
                    // An array of length zero is let through below, but that takes reading its
                    // value, which is impossible while the declaring type's type parameters are
                    // open, so there the array is reported.
                    bool collection = typeof(IEnumerable).IsAssignableFrom(ft) || ft.Name.Contains("StringBuilder") || ft.Name.Contains("Random");
                    // A shared instance of one of our own classes holds state when it has a field that can change.
                    if (!collection && !HasWritableFields(ft)) continue;
                    // A readonly empty array holds nothing.
                    if (ft.IsArray && !field.DeclaringType!.ContainsGenericParameters && field.GetValue(null) is Array { Length: 0 }) continue;
                }
                // Reached by fields that are not readonly, by readonly collections, and by
                // readonly references to a class with a writable field.
                yield return $"{Friendly(type)}.{name}";
            }
        }
    }

    /// <summary>
    /// Tells whether an object of this declared type has an instance field that can be reassigned,
    /// its own or inherited from a class in the two assemblies. A library type gives false at once
    /// because the loop never starts, and so does an interface, which has no instance fields. The
    /// check goes one level deep: a readonly field holding a list does not count as writable.
    /// </summary>
    private static bool HasWritableFields(Type type)
    {
        // The same two assemblies as in MutableStatics; the two places have to be kept in step.
        var ours = new[] { typeof(Engine.EngineContext).Assembly, typeof(GameContext).Assembly };
        // Climbs the base classes one at a time, because GetFields on a derived type does not
        // return the private fields of its bases. It stops at the first base from another
        // assembly, at the latest at object.
        for (var t = type; t != null && ours.Contains(t.Assembly); t = t.BaseType)
        {
            // A property with a plain setter counts through its backing field; a get-only or
            // init-only one has a readonly field and does not.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) return true;
        }
        return false;
    }

    /// <summary>
    /// Builds the type part of a key without its namespace. A generic type is cut at the backtick,
    /// so "Singleton`1" becomes "Singleton&lt;&gt;", and it is written without any outer type. A
    /// nested type gets its outer types in front, as in "Outer.Inner". Changing this format means
    /// rewriting the affected keys of Allowed.
    /// </summary>
    private static string Friendly(Type t) => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<>" : (t.DeclaringType != null ? Friendly(t.DeclaringType) + "." + t.Name : t.Name);

    [Fact]
    public void EveryProcessWideStaticThatCanChangeIsOnTheList()
    {
        // Types with the same name in different namespaces, or generics that differ only in their
        // number of parameters, give the same text, so one entry covers them all. Sorting keeps
        // the failure message stable.
        var found = MutableStatics().Distinct().Order().ToList();
        var unlisted = found.Where(f => !Allowed.ContainsKey(f)).ToList();
        // The reverse check keeps the list from going stale. Renaming Canvas._seq, for example,
        // fails the test twice over: the new name is unlisted and the old one is gone. An entry
        // also counts as gone when its field still exists but a rule of the scan now skips it.
        var gone = Allowed.Keys.Where(k => !found.Contains(k)).Order().ToList();
        // Both lists go into one message, so a single failing run shows everything to add and
        // everything to remove.
        Assert.True(unlisted.Count == 0 && gone.Count == 0,
            "statics that hold state for the whole process, not on the list (move them into a context, or list them with why):\n"
            + string.Join("\n", unlisted) + (gone.Count > 0 ? "\nlisted but gone:\n" + string.Join("\n", gone) : ""));
    }
}
