/*
 * Exercises the model registry behind DataCenter and the change events of DataExtension with small
 * private models. GetData makes, initialises and registers a model by its type, so the registry
 * tests compare references and count Init calls. The event tests construct Watched directly
 * instead, which gives each of them a model without listeners. Subscribing already calls the new
 * listener once, so those tests clear or count that first call before they judge a real change.
 */
namespace Game.Tests.Framework;

public class DataModelTests
{
    private enum TestEventId { Zero = 0, One = 1, Two = 2 }

    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<string>?> s_Calls = new();
    private static List<string> Calls => s_Calls.Value ??= new();

    private sealed class FirstModel : DataBase
    {
        public int Inits;
        public override void Init() => Inits++;
        public override void CleanupOnSceneChanged() => Calls.Add("first");
    }

    private sealed class SecondModel : DataBase
    {
        public override void CleanupOnSceneChanged() => Calls.Add("second");
    }

    private sealed class Watched : DataBase
    {
    }

    private sealed class Listener
    {
        public readonly List<(string, int, object?)> Seen = new();
        private readonly string _name;
        public Listener(string name) { _name = name; }
        /// <summary>
        /// Name, id and data go into one tuple, so a single Assert.Equal compares whole calls by
        /// value.
        /// </summary>
        public void OnChanged(Watched model, DataEventArg arg) => Seen.Add((_name, arg.eventId, arg.eventData));
    }

    [Fact]
    public void A_model_is_made_and_initialised_once_and_cleaned_up_in_order_of_first_use()
    {
        // SecondModel is asked for first, so the expected order differs from both declaration and
        // alphabetical order and can only come from first use.
        var second = DataCenter.GetData<SecondModel>();
        var first = DataCenter.GetData<FirstModel>();
        Assert.Same(first, DataCenter.GetData<FirstModel>());
        Assert.Same(second, DataCenter.GetData<SecondModel>());
        Assert.Equal(1, first.Inits);

        // Drops anything already recorded in this flow, so the list holds just the clean-up below.
        Calls.Clear();
        DataCenter.CleanUpOnSceneChange();

        Assert.Equal(new[] { "second", "first" }, Calls);
    }

    [Fact]
    public void Data_accessors_cache_the_registered_model()
    {
        // Arguments are evaluated left to right: the accessor is read first, and GetData must then
        // find the model it gave.
        Assert.Same(Data.User, DataCenter.GetData<UserData>());
        Assert.Same(Data.User, Data.User);
    }

    private sealed class FailsOnce : DataBase
    {
        /// <summary>
        /// Static, so the count outlives an instance whose Init threw. The first GetData makes it 1
        /// and throws, the second makes it 2 and succeeds, the third finds the model and leaves it
        /// at 2.
        /// </summary>
        public static int Attempts;
        public override void Init()
        {
            if (++Attempts == 1) throw new InvalidOperationException("bad record");
        }
    }

    [Fact]
    public void A_model_whose_init_fails_is_not_registered_and_the_next_call_tries_again()
    {
        Assert.Throws<InvalidOperationException>(() => DataCenter.GetData<FailsOnce>());
        var model = DataCenter.GetData<FailsOnce>();
        Assert.Same(model, DataCenter.GetData<FailsOnce>());
        Assert.Equal(2, FailsOnce.Attempts);
    }

    [Fact]
    public void A_new_listener_alone_is_called_once_with_minus_one()
    {
        var model = new Watched();
        var a = new Listener("a");
        var b = new Listener("b");

        DataExtension.SetChangeEvent<Watched>(model, a.OnChanged, true);
        // Subscribing b must not call a again; otherwise a.Seen would hold two entries.
        DataExtension.SetChangeEvent<Watched>(model, b.OnChanged, true);

        Assert.Equal(new[] { ("a", -1, (object?)null) }, a.Seen);
        Assert.Equal(new[] { ("b", -1, (object?)null) }, b.Seen);
    }

    [Fact]
    public void A_change_reaches_every_listener_in_order_with_the_enum_value()
    {
        var model = new Watched();
        var order = new List<string>();
        var a = new Listener("a");
        var b = new Listener("b");
        DataExtension.SetChangeEvent<Watched>(model, a.OnChanged, true);
        DataExtension.SetChangeEvent<Watched>(model, b.OnChanged, true);
        // The same callback goes on a second time, giving the list a, b, a, so one change reaches
        // a twice and b once.
        DataExtension.SetChangeEvent<Watched>(model, a.OnChanged, true);
        // Removes the calls with -1 that subscribing made.
        a.Seen.Clear();
        b.Seen.Clear();

        DataExtension.CallChangeEvent(model, TestEventId.Two, "payload");

        Assert.Equal(new[] { ("a", 2, (object?)"payload"), ("a", 2, "payload") }, a.Seen);
        Assert.Equal(new[] { ("b", 2, (object?)"payload") }, b.Seen);
    }

    [Fact]
    public void Unsubscribing_with_a_new_callback_of_the_same_method_removes_the_listener()
    {
        var model = new Watched();
        var a = new Listener("a");
        DataExtension.SetChangeEvent<Watched>(model, a.OnChanged, true);

        // Delegates are equal when target and method are equal, so this separately built one still
        // finds the subscribed one.
        DataExtension.SetChangeEvent<Watched>(model, new DataExtension.DataEventAction<Watched, DataEventArg>(a.OnChanged), false);
        DataExtension.CallChangeEvent(model, TestEventId.One);

        // The one entry is the call made on subscribing; event One added nothing.
        Assert.Single(a.Seen);
        // Removing the last callback leaves null, not an empty delegate.
        Assert.Null(model.OnDataChange);
    }

    [Fact]
    public void Listeners_of_another_model_type_are_refused_and_never_called()
    {
        var model = new Watched();
        var a = new Listener("a");
        DataExtension.SetChangeEvent<Watched>(model, a.OnChanged, true);

        // The model already holds a callback typed for Watched. One typed for DataBase is another
        // delegate type, so the cast fails and the stored callback stays.
        Assert.Throws<InvalidCastException>(() =>
            DataExtension.SetChangeEvent<DataBase>(model, (_, _) => { }, true));
        // Unlike subscribing, raising with the wrong model type, or on a null model, is silent: no
        // exception and no call.
        DataExtension.CallChangeEvent<DataBase>(model, TestEventId.One);
        DataExtension.CallChangeEvent<Watched>(null, TestEventId.One);

        Assert.Single(a.Seen);
    }
}
