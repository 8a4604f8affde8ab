/// <summary>One entry of the item bag: an item id and the count held.</summary>
public class ItemData : DataBase
{
    public int TableID;
    public long Guid;
    public int num;
}
