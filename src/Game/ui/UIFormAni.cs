using System.Numerics;
using Engine;

/// <summary>Settings of a form's move animation, kept with the form's layout.</summary>
public class UIFormAni : Behaviour
{
    public Vector3 TargetPos;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public float AniTime;
}
