namespace Vorn.Framework.Network
{
    /// <summary>
    /// A receiver of messages of 2 values. Messages are queued under the lock from any thread and handed,
    /// on the main thread, to every listener in the order they were added; with no listener they wait in the queue.
    /// </summary>
    public abstract class Receiver<T1, T2> : Receiver
    {
        private readonly List<Action<T1, T2>> _ListAction = new List<Action<T1, T2>>();
        private readonly object _QueueLock = new object();
        private readonly Queue<T1> _Queue0 = new Queue<T1>();
        private readonly Queue<T2> _Queue1 = new Queue<T2>();

        protected Receiver() { }

        protected Receiver(int maxBufferSize) : base(maxBufferSize) { }

        public event Action<T1, T2> OnReceived
        {
            add => _ListAction.Add(value);
            remove => _ListAction.Remove(value);
        }

        protected int _QueueCount => _Queue0.Count;

        protected void Enqueue(T1 a, T2 b)
        {
            lock (_QueueLock)
            {
                _Queue0.Enqueue(a);
                _Queue1.Enqueue(b);
            }
        }

        protected void _Dequeue(out T1 a, out T2 b)
        {
            lock (_QueueLock)
            {
                a = _Queue0.Dequeue();
                b = _Queue1.Dequeue();
            }
        }

        protected virtual void DoDispach(T1 a, T2 b)
        {
        }

        internal override void Update()
        {
            if (_ListAction.Count == 0)
                return;
            while (_QueueCount > 0)
            {
                _Dequeue(out var a, out var b);
                for (int i = 0; i < _ListAction.Count; i++)
                {
                    _ListAction[i](a, b);
                    DoDispach(a, b);
                }
            }
        }
    }
}
