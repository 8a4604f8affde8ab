using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// The opening of an area's fog: every cell fades out and shrinks to nothing over 0.3 s; then the
/// callback (which removes the fog tiles) runs and the handler goes back to its pool.
/// </summary>
public class MapAreaAniHandler : ReferenceObject<MapAreaAniHandler>
{
    public const float Duration = 0.3f;

    public Tilemap? OwnerTilemap;
    public List<Vector3Int>? AreaCellPositionList;
    public Action<MapAreaAniHandler>? m_CallBack;
    public Color m_BaseColor;
    public Matrix4x4 m_Mt4 = Matrix4x4.Identity;

    public void DoOpen(Tilemap tilemap, List<Vector3Int> cells, Action<MapAreaAniHandler> callback)
    {
        OwnerTilemap = tilemap;
        AreaCellPositionList = cells;
        m_CallBack = callback;
        m_Mt4 = Matrix4x4.Identity;
        m_BaseColor = cells.Count > 0 ? tilemap.GetColor(cells[0]) : Color.White;
        var scale = m_Mt4.M11;
        Tweening.To(() => m_BaseColor.A, a =>
            {
                m_BaseColor = m_BaseColor.WithAlpha(a);
                foreach (var cell in cells) tilemap.SetColor(cell, m_BaseColor);
            }, 0f, Duration)
            .OnComplete(() =>
            {
                m_CallBack?.Invoke(this);
                Release();
            });
        Tweening.To(() => scale, s =>
            {
                scale = s;
                m_Mt4.M11 = s;
                m_Mt4.M22 = s;
                foreach (var cell in cells) tilemap.SetTransformMatrix(cell, m_Mt4);
            }, 0f, Duration);
    }

    public override void CleanUp()
    {
        m_CallBack = null;
        OwnerTilemap = null;
        AreaCellPositionList = null;
    }
}
