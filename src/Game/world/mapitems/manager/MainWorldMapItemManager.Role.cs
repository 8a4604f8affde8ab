using System.Numerics;
using Engine;
using GameTable;

// The roles put on the world map as characters.
public partial class MainWorldMapItemManager
{
    private static Dictionary<string, GameObject?> s_RoleTemplates => WorldState.Current.RoleTemplates;

    /// <summary>The last role put on the world; a newer one replaces the reference and the older stays in the scene.</summary>
    [NotCopied] public Obj_MainWorldRole? PlayerGuest;

    /// <summary>
    /// Makes the role's character from its asset at the cell's centre in the tile map's local space, under
    /// the map item root with its world position kept, and lets it appear. Null (logged) for a role without
    /// a row or an asset.
    /// </summary>
    public Obj_MainWorldRole? GenerateMainWorldRole(int roleId, Vector3Int cell)
        => CurTilemap == null ? null : MakeRole(roleId, cell, CurTilemap.GetCellCenterLocal(cell), appear: true);

    /// <summary>Where the character of a site's role stands: beside the site, a little in front of it.</summary>
    public static Vector3 SiteRolePosition(Obj_MapItem site) => site.Transform.Position + new Vector3(1.05f, 0, -0.001f);

    /// <summary>
    /// The character of the role a site has taken, standing beside the site. The site's record says
    /// that it has its role, so the character stands there again after every load; with
    /// <paramref name="appear"/> it grows out of its spot as when it was made.
    /// </summary>
    public Obj_MainWorldRole? GenerateSiteRole(Obj_MapItem site, int roleId, bool appear)
    {
        if (CurTilemap == null || site.BaseData == null) return null;
        return MakeRole(roleId, site.BaseData.CellPosition, SiteRolePosition(site), appear);
    }

    // The characters of the sites' roles that the loaded map shows.
    private void StandSiteRoles()
    {
        foreach (var item in TotalMapItem.ToArray())
            if (item is Obj_MapItem_Build { BeAdd: { NeedRoleTypeId: > 0, IsGotRole: true } site })
                GenerateSiteRole(item, site.NeedRoleTypeId, appear: false);
    }

    private Obj_MainWorldRole? MakeRole(int roleId, Vector3Int cell, Vector3 position, bool appear)
    {
        if (CurTilemap == null) return null;
        var row = TableManager.GetRoleBaseInfoByID(roleId);
        if (row == null)
        {
            Log.Error("GenerateMainWorldRole: no role row " + roleId);
            return null;
        }
        var template = RoleTemplate(row.AssetsPath);
        if (template == null) return null;
        var go = Instantiate(template);
        go.Name = template.Name;
        go.SetActive(true);
        var role = go.GetOrAddComponent<Obj_MainWorldRole>();
        var data = new Obj_Base_Data
        {
            DataId = roleId,
            RoleName = row.AssetsPath,
            ObjType = OBJ_TYPE.OBJ_CHEF,
            Speed = row.Speed,
            RoadTileMapIndex = 1,
            CellPosition = cell,
            Position = position,
            ParentRoot = MapItemRoot,
        };
        role.Init(data, go, null);
        if (appear) role.PlayAppearEffect();
        PlayerGuest = role;
        return role;
    }

    /// <summary>Ticks the role on the world with the world's logic tick.</summary>
    public void RolePartialLogicUpdate(TimeInfo timeInfo)
    {
        if (PlayerGuest != null) PlayerGuest.Tick_Online(timeInfo);
    }

    // A role's asset is a built-in resource; tools without the built resources read its document in the content folder.
    private static GameObject? RoleTemplate(string assetsPath)
    {
        if (string.IsNullOrEmpty(assetsPath))
        {
            Log.Error("GenerateMainWorldRole: the role has no asset path");
            return null;
        }
        if (s_RoleTemplates.TryGetValue(assetsPath, out var cached) && cached) return cached;
        var template = Resources.Load<GameObject>(assetsPath) ?? MainWorldContent.LoadTemplate("templates/Resources/" + assetsPath + ".json");
        s_RoleTemplates[assetsPath] = template;
        return template;
    }
}
