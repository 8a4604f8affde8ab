public class ScenesManager : BaseManager
{
}
