namespace Vorn.Framework.Network
{
    /// <summary>
    /// A receiver of messages of 3 values. Messages are queued under the lock from any thread and handed,
    /// on the main thread, to every listener in the order they were added; with no listener they wait in the queue.
    /// </summary>
    public abstract class Receiver<T1, T2, T3> : Receiver
    {
        private readonly List<Action<T1, T2, T3>> _ListAction = new List<Action<T1, T2, T3>>();
        private readonly object _QueueLock = new object();
        private readonly Queue<T1> _Queue0 = new Queue<T1>();
        private readonly Queue<T2> _Queue1 = new Queue<T2>();
        private readonly Queue<T3> _Queue2 = new Queue<T3>();

        protected Receiver() { }

        protected Receiver(int maxBufferSize) : base(maxBufferSize) { }

        public event Action<T1, T2, T3> OnReceived
        {
            add => _ListAction.Add(value);
            remove => _ListAction.Remove(value);
        }

        protected int _QueueCount => _Queue0.Count;

        protected void Enqueue(T1 a, T2 b, T3 c)
        {
            lock (_QueueLock)
            {
                _Queue0.Enqueue(a);
                _Queue1.Enqueue(b);
                _Queue2.Enqueue(c);
            }
        }

        protected void _Dequeue(out T1 a, out T2 b, out T3 c)
        {
            lock (_QueueLock)
            {
                a = _Queue0.Dequeue();
                b = _Queue1.Dequeue();
                c = _Queue2.Dequeue();
            }
        }

        internal override void Update()
        {
            if (_ListAction.Count == 0)
                return;
            while (_QueueCount > 0)
            {
                _Dequeue(out var a, out var b, out var c);
                for (int i = 0; i < _ListAction.Count; i++)
                {
                    _ListAction[i](a, b, c);
                }
            }
        }
    }
}
