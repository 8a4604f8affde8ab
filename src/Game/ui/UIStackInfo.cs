using Engine;

/// <summary>One entry of the form stack: the form id, its object and its canvas group.</summary>
public struct UIStackInfo
{
    public int id;
    public GameObject? form;
    public int layer;
}
