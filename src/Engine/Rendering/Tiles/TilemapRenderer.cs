using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object as one renderer in the sorting order: cells top row
/// first, so lower rows overlap the ones above; cells outside the camera are skipped.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    private Tilemap? _map;

    private Tilemap? Map => _map != null && !_map.IsDestroyed ? _map : _map = GetComponent<Tilemap>();

    protected internal override bool TryGetLocalBounds(out Rect bounds)
    {
        bounds = default;
        var map = Map;
        if (map == null || map.TileCount == 0) return false;
        var b = map.CellBounds;
        // Tiles may draw larger than their cells; a cell of margin all round keeps them from being culled early.
        var min = map.CellToLocal(new Vector3Int(b.XMin - 1, b.YMin - 1));
        var max = map.CellToLocal(new Vector3Int(b.XMax + 1, b.YMax + 1));
        bounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        return true;
    }

    protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera)
    {
        var map = Map!;
        var cells = map.Cells;
        float time = Time.TimeSinceStart;
        var mapTint = map.Color;
        var cellSize = map.CellSize;
        float scale = MathF.Max(new Vector2(localToCamera.M11, localToCamera.M12).Length(), new Vector2(localToCamera.M21, localToCamera.M22).Length());
        foreach (var cell in map.DrawOrder)
        {
            var d = cells[cell];
            var sprite = d.Tile.GetSprite(cell, map, time);
            if (sprite == null || sprite.Texture.IsDestroyed) continue;
            var anchor = map.GetCellAnchorLocal(cell);
            var m = d.Matrix * Matrix4x4.CreateTranslation(anchor) * localToCamera;
            var size = sprite.Size;
            // Neighbouring cells overlap by a hair, so anti-aliased edges never let the clear colour through as a seam.
            float padX = size.X * 0.006f, padY = size.Y * 0.006f;
            float x0 = -sprite.Pivot.X * size.X - padX, y0 = -sprite.Pivot.Y * size.Y - padY, x1 = x0 + size.X + 2 * padX, y1 = y0 + size.Y + 2 * padY;
            var centre = Vector3.Transform(Vector3.Zero, m);
            float reach = (MathF.Max(size.X, size.Y) + MathF.Max(cellSize.X, cellSize.Y)) * scale;
            if (!view.IsVisible(centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach, centre.Z)) continue;
            var tint = mapTint * d.Color * d.Tile.GetColor(cell, map);
            if (tint.A <= 0) continue;
            var tex = sprite.Texture;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            var r = sprite.Rect;
            // Cells meet edge to edge: sampling stays half a texel inside the picture, so the gutter
            // around it in an atlas never shows as a seam between two cells.
            view.DrawQuad(tex, m, x0, y0, x1, y1, (r.X + 0.5f) / tw, (r.Y + 0.5f) / th, (r.XMax - 0.5f) / tw, (r.YMax - 0.5f) / th, tint);
        }
    }
}
