using Engine;

/// <summary>
/// The one way a model that keeps saved records in memory learns that a change was rolled back
/// (its action threw, or a write or the commit failed): it registers how it reads its records
/// again, and after every rollback each registered model reads what the store now holds, so that
/// none goes on showing a claim, a count or a purchase the store did not keep, and none writes it
/// with its next ordinary save. A model registers under its own type: a model made anew (a new
/// run over the same store) replaces the reload of the one before it instead of adding a second.
/// Reloads run in the order their models first registered, the account first, as start-up loads them.
/// </summary>
public static class RollbackReloads
{
    /// <summary>Registers (or replaces) the reload of <typeparamref name="TOwner"/>'s records.</summary>
    public static void Register<TOwner>(Action reload) => Register(typeof(TOwner), reload);

    public static void Register(Type owner, Action reload)
    {
        var reloads = GameContext.Current.RollbackReloads;
        var at = reloads.FindIndex(r => r.Owner == owner);
        if (at >= 0) reloads[at] = (owner, reload);
        else reloads.Add((owner, reload));
        PlayerPrefs.RolledBack -= _ReloadAll;
        PlayerPrefs.RolledBack += _ReloadAll;
    }

    // One model that cannot read its records must not keep the others on what the store dropped.
    private static void _ReloadAll()
    {
        foreach (var (owner, reload) in GameContext.Current.RollbackReloads.ToArray())
        {
            try { reload(); }
            catch (Exception e) { Log.Exception(e, "reading " + owner.Name + "'s records again after a rolled-back change"); }
        }
    }
}
