using GameData.Data;

/// <summary>What the shop form opens on.</summary>
public class ShopPanelData
{
    public ShopPageEnum showPage;
}
