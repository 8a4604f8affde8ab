using System.Globalization;

namespace TableBuilder;

/// <summary>A check of one cell; it reports faults through <see cref="CheckContext.Fail"/>.</summary>
public delegate void CellCheck(CheckContext ctx, Cell cell);

/// <summary>What a check sees: the whole content set, the table, and where to report.</summary>
public sealed class CheckContext
{
    private readonly List<BuildException> _errors;

    public CheckContext(ContentSet set, ContentTable table, List<BuildException> errors)
    {
        Set = set;
        Table = table;
        _errors = errors;
    }

    public ContentSet Set { get; }
    public ContentTable Table { get; }

    public void Fail(Cell cell, string message) => _errors.Add(Table.Error(cell, message));

    public void Warn(Cell cell, string message) => Set.Warnings.Add(Table.Error(cell, message));
}

/// <summary>
/// The cell forms the game's readers expect. Each check is stricter than its reader: where the
/// reader would quietly read a bad part as 0, the check refuses the cell.
/// </summary>
public static class Checks
{
    public const int KindDivisor = 10_000_000;
    public const int ExperienceId = 1_000_000_000;

    private static bool IsInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    private static bool IsFloat(string s) =>
        float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float f)
        && float.IsFinite(f);

    private static bool IsNone(string s) => s.Length == 0 || s == "0";

    /// <summary>The table whose rows the ids of a typed-id kind name.</summary>
    public static string? KindTable(int id)
    {
        if (id == ExperienceId) return "";
        return (id / KindDivisor) switch
        {
            0 when id > 0 => "MapItemConfig",
            1 => "RoleBaseInfo",
            2 => "StageMain",
            3 => "StageProduct",
            4 => "StageDevice",
            5 => "StageGuestQueue",
            6 => "TaskConfig",
            7 => "CurrencyConfig",
            8 => "OrderFormConfig",
            10 => "OutputConfig",
            11 => "UnlockConditionsConfig",
            12 => "PropConfig",
            _ => null,
        };
    }

    /// <summary>A whole number; with <paramref name="allowEmpty"/> an empty cell passes.</summary>
    public static CellCheck Int(bool allowEmpty = true) => (ctx, cell) =>
    {
        if (cell.Text.Length == 0 && allowEmpty) return;
        if (!IsInt(cell.Text, out _)) ctx.Fail(cell, $"\"{cell.Text}\" must be one whole number");
    };

    /// <summary>A whole number written exactly as it prints (no sign, no leading zeros).</summary>
    public static CellCheck CanonicalInt(params int[] allowed) => (ctx, cell) =>
    {
        if (!IsInt(cell.Text, out int v) || v.ToString(CultureInfo.InvariantCulture) != cell.Text || (allowed.Length > 0 && !allowed.Contains(v)))
            ctx.Fail(cell, $"\"{cell.Text}\" must be one of {string.Join(", ", allowed)} written as a plain number");
    };

    /// <summary>Numbers separated by <paramref name="sep"/>; "" and "0" are none unless a minimum count is asked.</summary>
    public static CellCheck IntList(char sep, int minCount = 0, int maxCount = int.MaxValue) => NumberList(sep, minCount, maxCount, true);

    public static CellCheck FloatList(char sep, int minCount = 0, int maxCount = int.MaxValue) => NumberList(sep, minCount, maxCount, false);

    /// <summary>As <see cref="FloatList"/>, and no part below 0 (times, costs and gains that a negative value would turn around).</summary>
    public static CellCheck NonNegativeFloatList(char sep) => (ctx, cell) =>
    {
        NumberList(sep, 0, int.MaxValue, false)(ctx, cell);
        if (IsNone(cell.Text)) return;
        var parts = cell.Text.Split(sep);
        for (int i = 0; i < parts.Length; i++)
            if (IsFloat(parts[i]) && float.Parse(parts[i], CultureInfo.InvariantCulture) < 0)
                ctx.Fail(cell, $"part {i} \"{parts[i]}\" is below 0");
    };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static CellCheck IntRange(int min, int max) => (ctx, cell) =>
    {
        if (!IsInt(cell.Text, out int v) || v < min || v > max)
            ctx.Fail(cell, $"\"{cell.Text}\" must be a whole number from {min} to {max}");
    };

    private static CellCheck NumberList(char sep, int minCount, int maxCount, bool ints) => (ctx, cell) =>
    {
        if (IsNone(cell.Text))
        {
            if (minCount > 0) ctx.Fail(cell, $"needs at least {minCount} numbers separated by \"{sep}\"");
            return;
        }
        var parts = cell.Text.Split(sep);
        for (int i = 0; i < parts.Length; i++)
        {
            bool ok = ints ? IsInt(parts[i], out _) : IsFloat(parts[i]);
            if (!ok) ctx.Fail(cell, $"part {i} \"{parts[i]}\" is not a {(ints ? "whole" : "decimal")} number");
        }
        if (parts.Length < minCount || parts.Length > maxCount)
            ctx.Fail(cell, $"holds {parts.Length} numbers; {minCount}{(maxCount == int.MaxValue ? " or more" : maxCount == minCount ? "" : " to " + maxCount)} expected");
    };

    /// <summary>
    /// Items of <paramref name="minValues"/> to <paramref name="maxValues"/> whole numbers joined by ":",
    /// separated by ","; "0" is none ("" only when <paramref name="allowEmpty"/>).
    /// </summary>
    public static CellCheck Pairs(int minValues = 2, int maxValues = 2, bool allowEmpty = false, IdRule ids = IdRule.None) => (ctx, cell) =>
    {
        if (cell.Text == "0") return;
        if (cell.Text.Length == 0)
        {
            if (!allowEmpty) ctx.Fail(cell, "is empty; write \"0\" for none");
            return;
        }
        CheckItems(ctx, cell, cell.Text, minValues, maxValues, ids);
    };

    /// <summary>Groups separated by "#", each a list of items as <see cref="Pairs"/>; "" and "0" are none.</summary>
    public static CellCheck Groups(int minValues = 2, int maxValues = 2, IdRule ids = IdRule.None) => (ctx, cell) =>
    {
        if (IsNone(cell.Text)) return;
        foreach (var group in cell.Text.Split('#'))
        {
            if (IsNone(group)) ctx.Fail(cell, "holds an empty group (\"##\", a trailing \"#\" or a group \"0\")");
            else CheckItems(ctx, cell, group, minValues, maxValues, ids);
        }
    };

    private static void CheckItems(CheckContext ctx, Cell cell, string list, int minValues, int maxValues, IdRule ids)
    {
        var seen = new HashSet<int>();
        foreach (var item in list.Split(','))
        {
            var values = item.Split(':');
            if (values.Length < minValues || values.Length > maxValues)
            {
                ctx.Fail(cell, $"item \"{item}\" holds {values.Length} numbers; {minValues}{(maxValues > minValues ? " to " + maxValues : "")} expected");
                continue;
            }
            bool allInts = true;
            foreach (var v in values)
            {
                if (IsInt(v, out _)) continue;
                ctx.Fail(cell, $"item \"{item}\": \"{v}\" is not a whole number");
                allInts = false;
            }
            if (!allInts || ids == IdRule.None) continue;
            int id = int.Parse(values[0], CultureInfo.InvariantCulture);
            // The count of what is given or asked: below 0 a price would pay and a reward would
            // take; 0 gives or asks nothing, so the item is a slip.
            if (values.Length >= 2 && int.Parse(values[1], CultureInfo.InvariantCulture) <= 0)
                ctx.Fail(cell, $"item \"{item}\": the count {values[1]} must be above 0 (write \"0\" for none)");
            if (!seen.Add(id)) ctx.Fail(cell, $"names id {id} twice");
            CheckTypedId(ctx, cell, id, ids);
        }
    }

    /// <summary>How the first number of a pair is checked.</summary>
    public enum IdRule
    {
        None,
        /// <summary>A typed id whose row exists (map items, currencies, props, experience...).</summary>
        Grant,
        /// <summary>As <see cref="Grant"/>, but map items are refused: the grant path ignores them.</summary>
        GrantNoMapItems,
    }

    private static void CheckTypedId(CheckContext ctx, Cell cell, int id, IdRule rule)
    {
        var table = KindTable(id);
        if (table == null)
        {
            ctx.Fail(cell, $"id {id} is of no kind that can be given (kind {id / KindDivisor})");
            return;
        }
        if (table.Length == 0) return;
        if (rule == IdRule.GrantNoMapItems && table == "MapItemConfig")
        {
            ctx.Fail(cell, $"map item {id} here would be shown but never given");
            return;
        }
        RequireRow(ctx, cell, table, id);
    }

    private static void RequireRow(CheckContext ctx, Cell cell, string table, int id)
    {
        if (!ctx.Set.Has(table)) ctx.Fail(cell, $"names {table} row {id}, but the content has no {table} table");
        else if (!ctx.Set.HasKey(table, id)) ctx.Fail(cell, $"names {table} row {id}, which does not exist");
    }

    /// <summary>
    /// An asset path ("" and "0" are none) that the content folder must hold. Pictures and sounds
    /// are refused when missing; other kinds (forms, scenes, effects, fonts) are still being made,
    /// so a missing one is a warning until it is.
    /// </summary>
    public static CellCheck Asset() => (ctx, cell) =>
    {
        if (IsNone(cell.Text) || ctx.Set.AssetExists(cell.Text)) return;
        var message = $"names the asset '{cell.Text}', which content/ does not hold";
        if (cell.Text.StartsWith("Art/", StringComparison.Ordinal) || cell.Text.StartsWith("Audio/", StringComparison.Ordinal)) ctx.Fail(cell, message);
        else ctx.Warn(cell, message);
    };

    /// <summary>A key of <paramref name="table"/>; 0 (or below) passes when <paramref name="zeroIsNone"/>.</summary>
    public static CellCheck Ref(string table, bool zeroIsNone = false) => (ctx, cell) =>
    {
        if (cell.Text.Length == 0 && zeroIsNone) return;
        if (!IsInt(cell.Text, out int id))
        {
            ctx.Fail(cell, $"\"{cell.Text}\" must be a {table} id");
            return;
        }
        if (zeroIsNone && id <= 0) return;
        RequireRow(ctx, cell, table, id);
    };

    /// <summary>
    /// Unlock condition ids separated by "#" (the one separator written, though readers accept ":"
    /// too); "0" is none ("" only when <paramref name="allowEmpty"/>).
    /// </summary>
    public static CellCheck Conditions(bool allowEmpty = true) => (ctx, cell) =>
    {
        if (cell.Text == "0") return;
        if (cell.Text.Length == 0)
        {
            if (!allowEmpty) ctx.Fail(cell, "is empty; write \"0\" for no condition");
            return;
        }
        foreach (var part in cell.Text.Split('#'))
        {
            if (!IsInt(part, out int id))
            {
                ctx.Fail(cell, $"\"{part}\" is not an unlock condition id (separate ids with \"#\")");
                continue;
            }
            RequireRow(ctx, cell, "UnlockConditionsConfig", id);
        }
    };

    /// <summary>A list that names something: neither empty nor "0".</summary>
    public static CellCheck NotNone() => (ctx, cell) =>
    {
        if (IsNone(cell.Text)) ctx.Fail(cell, "must name at least one item");
    };

    /// <summary>A non-empty text.</summary>
    public static CellCheck Required() => (ctx, cell) =>
    {
        if (cell.Text.Length == 0) ctx.Fail(cell, "must not be empty");
    };
}
