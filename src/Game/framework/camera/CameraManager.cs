public class CameraManager : BaseManager
{
}
