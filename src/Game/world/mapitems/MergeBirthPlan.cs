using Engine;

/// <summary>
/// Where a merge's births will stand, chosen at the drop: the result items' cells, the leftovers'
/// cells and every cell their footprints cover. The merge holds those cells until it gives birth.
/// </summary>
public sealed class MergeBirthPlan
{
    public readonly List<Vector3Int> ResultCells = new();
    public readonly List<Vector3Int> RemainCells = new();
    public readonly HashSet<(int X, int Y)> Cells = new();
}
