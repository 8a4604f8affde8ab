/// <summary>Whatever holds products: a device's slots or a character's hands.</summary>
public interface IProductContainer
{
    int GetContainerId();
    void OnPickedUpProduct(Obj_Product product);
    void OnPutInProduct(Obj_Product product);
}
