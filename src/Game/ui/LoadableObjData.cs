public class LoadableObjData : DataBase
{
}
