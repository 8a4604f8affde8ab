public class OrderManager : BaseManager
{
}
