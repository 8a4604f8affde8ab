public class GestureModule : Singleton<GestureModule>
{
}
