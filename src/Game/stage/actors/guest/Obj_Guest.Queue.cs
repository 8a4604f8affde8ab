using System.Numerics;
using Engine;

// Device queues: a guest joins the queue of the device it walks to, is held back while it is close
// behind the guest in front, and lets the guest behind it go when it leaves.
public partial class Obj_Guest
{
    public const float k_QueueBlockDistance = 1.5f;

    public void EnterDeviceQueue(int deviceId)
    {
        if (!IsGuest) return;
        var stage = GameManager.StageManager;
        var device = stage?.GetDeviceByInstanceIdOrTypeId(deviceId);
        if (device == null) return;
        var own = GetInstanceID();
        if (device.GuestId == own) return;
        device.AddQueueGuest(own, out var front);
        Queue_FrontGuestId = front;
        if (front != 0 && stage!.GetGuest(front) is { } frontGuest) frontGuest.Queue_BackGuestId = own;
    }

    public bool QueueBlockCheck()
    {
        if (!IsGuest || Queue_FrontGuestId == 0) return false;
        var front = GameManager.StageManager?.GetGuest(Queue_FrontGuestId);
        if (front == null)
        {
            Log.Warning("客人队列，前面的客人丢失了。在管理器中找不到对应ID的客人。");
            // A guest dropped without leaving the queue (a failed stage) never comes back: walk on
            // as the head of the queue rather than look for it again at every frame.
            Queue_FrontGuestId = 0;
            return false;
        }
        return Vector3.Distance(front.Transform.Position, Transform.Position) < k_QueueBlockDistance;
    }

    public void LiveQueue()
    {
        if (!IsGuest) return;
        var stage = GameManager.StageManager;
        var device = stage?.GetDeviceByInstanceIdOrTypeId(m_ProcessDeviceId);
        if (device == null) return;
        Queue_FrontGuestId = 0;
        if (!device.RemoveQueueGuest(GetInstanceID())) return;
        if (Queue_BackGuestId == 0) return;
        var back = stage!.GetGuest(Queue_BackGuestId);
        Queue_BackGuestId = 0;
        if (back != null) back.Queue_FrontGuestId = 0;
    }

    public void LeaveProcessDevice()
    {
        LiveQueue();
        GameManager.StageManager?.LeaveProcessDevice(this, m_ProcessDeviceId);
        m_ProcessDeviceId = 0;
    }
}
