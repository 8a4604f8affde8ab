public class ItemBagData : DataBase
{
}
