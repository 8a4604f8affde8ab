using Engine;

namespace GameCore
{
    /// <summary>
    /// A component of which one shared instance lives on a persistent object below "GameCoreTepraSingletonRoot".
    /// Once an instance of T has been destroyed, <see cref="Instance"/> answers none for the rest of the run,
    /// so code running during shut-down cannot bring a singleton back to life. The instance and that end are
    /// kept in the game context.
    /// </summary>
    public abstract class TepraSingleton<T> : Behaviour where T : TepraSingleton<T>, new()
    {
        private static T? s_Instance
        {
            get => global::GameContext.Current.SingletonOf<T>();
            set => global::GameContext.Current.SetSingleton(value);
        }

        public static T? Instance
        {
            get
            {
                if (global::GameContext.Current.IsSingletonEnded(typeof(T)))
                {
                    GameLogger.Warning(StringUtility.ConnectString("[TepraSingleton] Instance '", typeof(T).FullName, "' already destroyed !"));
                    return null;
                }
                if (s_Instance == null)
                    s_Instance = FindActiveInstance();
                if (s_Instance == null)
                {
                    Transform root = TepraSingletonHelper.GetRootTransform();
                    var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                    s_Instance = go.AddComponent<T>();
                    go.Transform.SetParent(root, false);
                }
                return s_Instance;
            }
        }

        private static T? FindActiveInstance()
        {
            foreach (var scene in SceneRegistry.AllScenes)
                foreach (var root in scene.GetRootGameObjects())
                    if (root.GetComponentInChildren<T>() is { } found)
                        return found;
            return null;
        }

        public sealed override void Awake()
        {
            if (s_Instance == null)
                s_Instance = (T)this;
            DontDestroyOnLoad(GameObject);
            Init();
        }

        public sealed override void OnDestroy() => global::GameContext.Current.EndSingleton(typeof(T));

        public void Startup()
        {
        }

        public virtual void Init()
        {
        }

        public virtual void Dispose()
        {
        }

        public void DestroySelf()
        {
            Dispose();
            s_Instance = null;
            Destroy(GameObject);
        }
    }
}
