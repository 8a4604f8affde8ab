public class MainWorldFloatItemManager : BaseManager
{
}
