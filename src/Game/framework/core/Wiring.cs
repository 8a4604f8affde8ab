/// <summary>
/// The interfaces a lower layer asks a higher one through are wired once, at start-up, in app/. One
/// read before that is a fault of the start-up (or of a test that forgot its stand-in): it throws
/// rather than quietly doing nothing, which would give or take nothing and hide the fault.
/// </summary>
public static class Wiring
{
    public static T Required<T>(T? seam) where T : class
        => seam ?? throw Unwired(typeof(T).Name);

    public static InvalidOperationException Unwired(string name)
        => new($"{name} is not wired: the game wires it at start-up (GameManager.ConnectServices in app/); a test wires a stand-in");
}
