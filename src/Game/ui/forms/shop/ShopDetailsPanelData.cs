/// <summary>What the chest details form lists: the commodity's award pairs.</summary>
public class ShopDetailsPanelData
{
    public int[][] awardArray = System.Array.Empty<int[]>();
}
