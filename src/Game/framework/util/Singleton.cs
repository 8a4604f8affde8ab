namespace GameCore
{
    /// <summary>
    /// A lazily made shared object of the run (kept in the game context). Once <see cref="Dispose"/> has run for a type,
    /// <see cref="Instance"/> answers none for the rest of the run; <see cref="Release"/> only forgets the instance so that
    /// the next call makes a new one.
    /// </summary>
    public abstract class Singleton<T> : IDisposable where T : Singleton<T>, new()
    {
        private static readonly object s_Sysob = new object();

        public static T? Instance
        {
            get
            {
                var context = global::GameContext.Current;
                if (context.IsSingletonEnded(typeof(T)))
                {
                    GameLogger.Warning(StringUtility.ConnectString("[Singleton] Instance '", typeof(T).FullName, "' already destroyed !"));
                    return null;
                }
                var instance = context.SingletonOf<T>();
                if (instance != null) return instance;
                lock (s_Sysob)
                {
                    instance = context.SingletonOf<T>();
                    if (instance == null)
                    {
                        instance = new T();
                        context.SetSingleton(instance);
                        instance.Init();
                    }
                }
                return instance;
            }
        }

        public static void Release() => global::GameContext.Current.SetSingleton<T>(null);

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
            global::GameContext.Current.EndSingleton(typeof(T));
        }
    }
}
