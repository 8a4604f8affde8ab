namespace Vorn.Framework.Network
{
    /// <summary>
    /// A receiver of messages of 1 value. Messages are queued under the lock from any thread and handed,
    /// on the main thread, to every listener in the order they were added; with no listener they wait in the queue.
    /// </summary>
    public abstract class Receiver<T> : Receiver
    {
        private readonly List<Action<T>> _ListAction = new List<Action<T>>();
        private readonly object _QueueLock = new object();
        private readonly Queue<T> _Queue0 = new Queue<T>();

        protected Receiver() { }

        protected Receiver(int maxBufferSize) : base(maxBufferSize) { }

        public event Action<T> OnReceived
        {
            add => _ListAction.Add(value);
            remove => _ListAction.Remove(value);
        }

        protected int _QueueCount => _Queue0.Count;

        protected void Enqueue(T a)
        {
            lock (_QueueLock)
            {
                _Queue0.Enqueue(a);
            }
        }

        protected void _Dequeue(out T a)
        {
            lock (_QueueLock)
            {
                a = _Queue0.Dequeue();
            }
        }

        internal override void Update()
        {
            if (_ListAction.Count == 0)
                return;
            while (_QueueCount > 0)
            {
                _Dequeue(out var a);
                for (int i = 0; i < _ListAction.Count; i++)
                {
                    _ListAction[i](a);
                }
            }
        }
    }
}
