// What the world does with the buffered events it drains.
public partial class SceneLogic_MainWorld
{
    public void DealBufferedEvent(EMainWorldBufferedEventType kind, float[] data)
    {
        var floats = GameManager.MainWorldFloatItemManager;
        var manager = GameManager.mainWorldMapItemManager;
        switch (kind)
        {
            case EMainWorldBufferedEventType.E_Pop_FlyBox when data.Length >= 3 && IsSavedBox((int)data[1]):
                floats?.PopFlyBoxWithMapItem((int)data[1], (int)data[2], Ids(data, 3));
                break;
            case EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen when data.Length >= 2 && IsSavedBox((int)data[1]):
                floats?.PopFlyBoxInScreen((int)data[1], Ids(data, 2));
                break;
            case EMainWorldBufferedEventType.E_Unlock_Area:
                foreach (var id in Ids(data, 1)) manager?.UnlockArea(id);
                break;
            case EMainWorldBufferedEventType.E_Open_Area:
                foreach (var id in Ids(data, 1)) manager?.OpenArea(id);
                break;
        }
    }

    // A box is posted as soon as it is made, inside the action that made it; when that action's
    // write failed and was rolled back, the box is in no save and its items were never granted.
    private static bool IsSavedBox(int id)
    {
        foreach (var box in GameServer.ServerFlyBox.Instance.GetAllLocalizeFlyBoxData())
            if (box.id == id) return true;
        Engine.Log.Warning("fly box " + id + " is in no save (its action was rolled back); it is not shown");
        return false;
    }

    private static int[] Ids(float[] data, int from)
    {
        var ids = new int[Math.Max(0, data.Length - from)];
        for (var i = 0; i < ids.Length; i++) ids[i] = (int)data[from + i];
        return ids;
    }
}
