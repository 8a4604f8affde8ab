/// <summary>The scene ids of the scene class table that the code names; canteen scenes take theirs from the canteen table.</summary>
public enum SceneDefine
{
    None = 0,
    Main = 1,
    Battle = 2,
    LuaBattle = 3,
}
