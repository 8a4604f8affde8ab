public class CurStageData : DataBase
{
}
