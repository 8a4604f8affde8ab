namespace GameCore
{
    /// <summary>
    /// A lazily made shared object. Once <see cref="Dispose"/> has run for a type, <see cref="Instance"/> answers none
    /// for the rest of the run; <see cref="Release"/> only forgets the instance so that the next call makes a new one.
    /// </summary>
    public abstract class Singleton<T> : IDisposable where T : Singleton<T>, new()
    {
        private static volatile T? s_Instance;
        private static readonly object s_Sysob = new object();
        private static volatile bool s_ApplicationIsQuitting;

        public static T? Instance
        {
            get
            {
                if (s_ApplicationIsQuitting)
                {
                    GameLogger.Warning(StringUtility.ConnectString("[Singleton] Instance '", typeof(T).FullName, "' already destroyed !"));
                    return null;
                }
                if (s_Instance == null)
                {
                    lock (s_Sysob)
                    {
                        if (s_Instance == null)
                        {
                            var instance = new T();
                            s_Instance = instance;
                            instance.Init();
                        }
                    }
                }
                return s_Instance;
            }
        }

        public static void Release() => s_Instance = null;

        public void StartUp()
        {
        }

        public virtual void Init()
        {
        }

        protected abstract void DoDispose();

        public void Dispose()
        {
            DoDispose();
            s_ApplicationIsQuitting = true;
        }
    }
}
