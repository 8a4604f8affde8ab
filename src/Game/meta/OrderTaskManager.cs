public class OrderTaskManager : BaseManager
{
}
