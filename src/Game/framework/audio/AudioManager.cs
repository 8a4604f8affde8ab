public class AudioManager : BaseManager
{
}
