public class StageManager : BaseManager
{
}
