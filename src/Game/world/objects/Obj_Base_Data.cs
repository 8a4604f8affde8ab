/*
 * Carries the identity, table data, placement and resource path from which a world object is
 * built. The setters ignore empty values, so a caller can pass on what it has without wiping what
 * is already there. Obj_Transform.StartLogic reads the parent, position, rotation and scale from
 * here.
 */
using System.Numerics;
using Engine;

/// <summary>What a world object is made from; the object owns it from Init until it is destroyed.</summary>
public class Obj_Base_Data : ReferenceObject<Obj_Base_Data>
{
    public uint playerPrefsKey;
    public int floatItemLocalizeDataId;
    public bool needBuild = true;
    public int DataId;
    public int DataIndex;
    public long Guid;
    public int Level;
    public EMainWorldMapItemOpType ItemOpType;
    public EMainWorldMapItemClassification ItemClassification;
    public EProductUsageType ProductUsageType;
    public int[]? TargetsForAppend;
    public EMainWorldMapItemControlConfig ControleConfig;
    public int[]? ContainedMapItemId;
    public Vector3 FlyDirection;
    public float Speed = 0.25f;
    public Vector3 Position;
    public Vector3Int CellPosition;
    public int FloorGridCount;
    public Vector3Int MaxCellP;
    public int RoadTileMapIndex;
    public float PatienceValue;
    public int guestTableId;
    public int HeartNum = 5;
    public string? RoleName;
    public Quaternion Rotation = Quaternion.Identity;
    public float Scale = 1;
    public float Dir;
    public Transform? ParentRoot;
    public OBJ_TYPE ObjType;
    public string ResPath = "";
    public string? CommonAniPath;
    public bool UseCollider;
    public int ModelType;

    /// <summary>
    /// The cell relative to MaxCellP: cell (5, 3, 0) with MaxCellP (2, 1, 0) gives (3, 2, 0).
    /// </summary>
    public Vector3Int LoacalCellPosition => CellPosition - MaxCellP;

    /// <summary>
    /// Identity whatever Rotation holds, and this is the one StartLogic applies.
    /// </summary>
    public Quaternion InitRotation => Quaternion.Identity;

    public void SetDataId(int id)
    {
        // Zero counts as no id: with DataId 7, SetDataId(0) leaves 7.
        if (id != 0) DataId = id;
    }

    public void SetGuid(long guid)
    {
        if (guid != 0) Guid = guid;
    }

    public void SetParentRoot(Transform? parent)
    {
        // Null keeps the current parent; to clear it, assign ParentRoot itself.
        if (parent != null) ParentRoot = parent;
    }

    public void SetResPath(string? path)
    {
        if (!string.IsNullOrEmpty(path)) ResPath = path;
    }

    public override void CleanUp()
    {
        Guid = 0;
        DataId = 0;
        Scale = 1;
        Dir = 0;
        ResPath = "";
        UseCollider = false;
    }
}
