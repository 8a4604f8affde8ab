/// <summary>An object that can be reset and handed back to its pool.</summary>
public interface IReference
{
    void CleanUp();
}
