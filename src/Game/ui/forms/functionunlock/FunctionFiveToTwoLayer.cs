/// <summary>The layer that presents merging five into two.</summary>
public class FunctionFiveToTwoLayer : FunctionCloseLayer
{
}
