/// <summary>A product a stage may favour in its guests' orders; a product id of 0 means none.</summary>
public class StageSpecialProduct
{
    public int ProductId;
    public int ProductType;

    public bool HaveSpecialProduct => ProductId != 0;
}
