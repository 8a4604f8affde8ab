/*
 * Looks up the ClipAnimation on the object itself through Find, which logs an error and gives null
 * for a null object or a missing component, so that the public methods then do nothing.
 */
using Engine;
using Engine.Animation;

/// <summary>Plays and stops an object's clip animation component.</summary>
public static class Tool_Animation
{
    private static ClipAnimation? Find(GameObject? obj)
    {
        if (obj == null)
        {
            Log.Error("obj Is Null :");
            return null;
        }
        var ani = obj.GetComponent<ClipAnimation>();
        if (ani == null) Log.Error("Animation Com Is Null :" + obj.Name);
        return ani;
    }

    public static ClipAnimation? PlayAni(GameObject? obj)
    {
        var ani = Find(obj);
        if (ani == null) return null;
        ani.Stop();
        ani.Play();
        return ani;
    }

    /// <summary>
    /// A non-null result says only that the component was found, not that it has a clip of that
    /// name.
    /// </summary>
    public static ClipAnimation? PlayAniByName(GameObject? obj, string name)
    {
        var ani = Find(obj);
        if (ani == null) return null;
        ani.Stop();
        ani.Play(name);
        return ani;
    }

    public static void StopAni(GameObject? obj) => Find(obj)?.Stop();
}
