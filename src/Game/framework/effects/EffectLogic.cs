/*
 * Runs the effects of one model from table rows. InitEffectPointInfo caches the model's bind
 * points; PlayEffect takes a player from the pool or loads one through a callback, and both ways
 * end in StartEffect, which lists, binds and times it. Tick advances the listed players and
 * recycles those that have ended. PlayEffect raises the request counts of mutually exclusive
 * effects, StopEffect by effect id lowers them, and an effect ending by itself sets its count to
 * 0. Set up the bind points before playing a bone-bound effect, or it attaches to this component's
 * own transform.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameTable;

/// <summary>
/// Plays table-driven effects on a model: takes a pooled effect player or loads the effect's asset,
/// attaches it at the row's bind point, and times it; its owner ticks it once per frame.
/// Mutually exclusive effects keep a count of open requests and play once.
/// </summary>
public class EffectLogic : Behaviour
{
    /// <summary>
    /// Pairs each cache key with the table column holding its path under the model. A new bind
    /// point needs an entry here, or GetBindPoint can't find it.
    /// </summary>
    private static readonly (string Key, Func<TableEffectPoint, string> Path)[] BindPoints =
    {
        (EffectDef.CenterPoint, r => r.CenterPointPath), (EffectDef.HeadPoint, r => r.HeadPointPath),
        (EffectDef.LHandPoint, r => r.LHandPointPath), (EffectDef.RHandPoint, r => r.RHandPointPath),
        (EffectDef.LFootPoint, r => r.LFootPointPath), (EffectDef.RFootPoint, r => r.RFootPointPath),
        (EffectDef.HitPoint, r => r.HitPoint), (EffectDef.WeaponPoint, r => r.WeaponPoint),
        (EffectDef.FxHeadPoint, r => r.FxHead), (EffectDef.FxSpinePoint, r => r.FxSpine),
    };

    public List<ParticlePlayer> m_ParticlePlayerList = new();
    /// <summary>
    /// Filled and emptied within one Tick: ended players wait here until the loop over the live
    /// list is done.
    /// </summary>
    public List<ParticlePlayer> m_DeadParticlePlayerList = new();
    private Dictionary<string, Transform> mEffectBindPointCache = new();
    /// <summary>
    /// Open requests by effect id, kept for mutually exclusive effects only. A missing entry and a
    /// count of 0 both let the next request play.
    /// </summary>
    private readonly Dictionary<int, int> m_EffectRecordCache = new();
    public GameObject? m_EffectObj_GO;
    /// <summary>
    /// -1 means no model type is set; InitEffectPointInfo then leaves the cache empty.
    /// </summary>
    public int m_EffectObj_Type = -1;
    private float mSpeed = 1;
    private float m_EffectScale = 1;

    public float EffectSpeed => mSpeed;

    /// <summary>Sets up the effects of a plain scene object with an explicit model type.</summary>
    public void InitEffectForLua(GameObject? owner, int type)
    {
        // Replaced before the null check, so a call without an owner still drops the former bind
        // points.
        mEffectBindPointCache = new Dictionary<string, Transform>();
        if (owner == null) return;
        m_EffectObj_GO = owner;
        m_EffectObj_Type = type;
        InitEffectPointInfo();
    }

    public void InitEffectPointInfo()
    {
        mEffectBindPointCache.Clear();
        if (m_EffectObj_GO == null || m_EffectObj_Type == -1) return;
        var row = TableManager.GetEffectPointByID(m_EffectObj_Type);
        if (row == null) return;
        foreach (var (key, path) in BindPoints)
        {
            // An empty column, or a path the model doesn't have, just leaves the key out;
            // GetBindPoint covers the gap with its fallback.
            var p = path(row);
            if (string.IsNullOrEmpty(p)) continue;
            var t = m_EffectObj_GO.Transform.Find(p);
            if (t != null) mEffectBindPointCache[key] = t;
        }
    }

    /// <summary>
    /// Falls back to this component's own transform for a name that isn't cached, so the caller
    /// gets a usable parent even when the model lacks the point.
    /// </summary>
    public Transform GetBindPoint(string name) => mEffectBindPointCache.TryGetValue(name, out var t) && t != null ? t : Transform;

    public void SetEffectSpeed(float speed) => mSpeed = speed;

    public void SetEffectScale(float scale)
    {
        // Zero and negative scales are ignored and the last valid one stays.
        if (scale > 0) m_EffectScale = scale;
    }

    /// <summary>Plays an effect; the callback gets the effect player's instance id (the handle for <see cref="StopEffect(int)"/>).</summary>
    public void PlayEffect(int effectID, Action<int>? cb, Transform? target, BulletData? bulletData)
    {
        if (effectID <= 0) return;
        var row = TableManager.GetEffectByID(effectID);
        if (row == null) return;
        if (row.IsMutex == 1)
        {
            // The first request stores 1 and plays; a second makes it 2 and returns here, without
            // calling cb. Once stops have brought it back to 0, the next request sets 1 and plays
            // again.
            if (m_EffectRecordCache.TryGetValue(effectID, out var count))
            {
                m_EffectRecordCache[effectID] = count + 1;
                if (count > 0) return;
            }
            else m_EffectRecordCache[effectID] = 1;
        }
        // A pooled player was prepared when it was first loaded, so only its effect id is set
        // again before it starts.
        var pooled = GameManager.objectPool?.Spawn<ParticlePlayer>(row.AssetPath);
        if (pooled != null && pooled)
        {
            pooled.m_ParticleID = effectID;
            StartEffect(pooled, cb, target, bulletData);
            return;
        }
        BundleAssets.Load<GameObject>(row.AssetPath, obj =>
        {
            if (IsDestroyed)
            {
                // Nobody would ever play or return the copy: it would stay at the scene root for good.
                if (obj != null) Destroy(obj);
                return;
            }
            if (obj == null)
            {
                Log.Error("Effect 加载错误。 effectId : '" + effectID + "'");
                // A failed load would otherwise keep a mutually exclusive effect counted as playing for good.
                if (row.IsMutex == 1 && m_EffectRecordCache.TryGetValue(effectID, out var c)) m_EffectRecordCache[effectID] = Math.Max(0, c - 1);
                return;
            }
            var player = obj.GetComponent<ParticlePlayer>();
            // An asset without a ParticlePlayer on its root is hung under a new holder that has
            // one, so the rest of the code can treat both kinds alike.
            if (player == null)
            {
                var holder = new GameObject("Object");
                player = holder.AddComponent<ParticlePlayer>();
                obj.Transform.SetParent(holder.Transform, false);
            }
            player.m_ParticleID = effectID;
            player.SetParticles();
            player.SetAssetName(row.AssetPath);
            player.GameObject.Name = Tool_Path.RemoveExtension(row.AssetPath);
            player.GameObject.SetActive(false);
            if (row.IsCommonEffect == 1.0f) player.Transform.LocalScale = new Vector3(m_EffectScale, m_EffectScale, m_EffectScale);
            StartEffect(player, cb, target, bulletData);
        });
    }

    /// <summary>
    /// Common end of the pooled and the loaded path. The player's m_ParticleID must already be set,
    /// since the row is looked up from it without a null check.
    /// </summary>
    private void StartEffect(ParticlePlayer player, Action<int>? cb, Transform? target, BulletData? bulletData)
    {
        mSpeed = 1;
        player.SetSpeed(1);
        player.IsPlaying = true;
        m_ParticlePlayerList.Add(player);
        var row = TableManager.GetEffectByID(player.m_ParticleID)!;
        Bind(player, row);
        // Has to follow Bind, which writes the player's position and would overwrite an offset set
        // earlier.
        if (bulletData == null) player.SetOffset(row.DeltaX, row.DeltaY, row.DeltaZ);
        player.SetDelay(row.DelayTime);
        if (m_EffectObj_GO != null)
        {
            if (row.IsScale == 1) player.SetOwner(m_EffectObj_GO.Transform).SetTarget(target).SetStretch(true);
            else player.Transform.LocalScale = Vector3.One;
        }
        if (row.NeedUnBind == 1)
            player.SetUnBindDuration(row.UnBindDuration).SetUnBindRoot(GameManager.SceneModule?.ActiveScene?.GetEffectRoot()?.Transform);
        player.SetParticleState(row.Duration, row.IsLoop);
        // Called last, when the player is listed and set up, so the callback may pass the id
        // straight to StopEffect.
        cb?.Invoke(player.GetInstanceID());
    }

    private void Bind(ParticlePlayer player, TableEffect row)
    {
        Transform? parent;
        var owner = m_EffectObj_GO != null ? m_EffectObj_GO.Transform : Transform;
        switch ((EffectDef.BindPointType)row.PointType)
        {
            case EffectDef.BindPointType.ModelRoot:
                parent = owner;
                player.SetParentTrans(parent);
                player.Transform.Position = parent.Position;
                break;
            case EffectDef.BindPointType.OutOfModel:
                // Under the scene's effect root the effect doesn't follow the model: it takes the
                // owner's position once, at the start. Without an active scene the parent is null
                // and the rotation below is left alone.
                parent = GameManager.SceneModule?.ActiveScene?.GetEffectRoot()?.Transform;
                player.SetParentTrans(parent);
                player.Transform.Position = owner.Position;
                break;
            case EffectDef.BindPointType.ModleBone:
                parent = GetBindPoint(row.ParentName);
                player.SetParentTrans(parent);
                player.Transform.LocalPosition = Vector3.Zero;
                break;
            case EffectDef.BindPointType.HitRoot:
                // Uses this component's transform even when a separate model object is set, unlike
                // ModelRoot.
                parent = Transform;
                player.SetParentTrans(parent);
                player.Transform.Position = parent.Position;
                player.Transform.Rotation = parent.Rotation;
                break;
            default:
                // An unknown point type leaves the player's parent, position and rotation as they
                // were.
                return;
        }
        if (parent != null) player.Transform.EulerAngles = parent.EulerAngles;
    }

    /// <summary>
    /// Stops one player by the handle given to PlayEffect's callback, and recycles and unlists it
    /// at once instead of leaving that to Tick. An unknown handle does nothing.
    /// </summary>
    public void StopEffect(int instanceId)
    {
        for (int i = 0; i < m_ParticlePlayerList.Count; i++)
        {
            var p = m_ParticlePlayerList[i];
            if (p == null || p.GetInstanceID() != instanceId) continue;
            p.Stop();
            GameManager.objectPool?.Recycle(p);
            m_ParticlePlayerList.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Only stops players; they stay listed until the next Tick finds them not playing and recycles
    /// them.
    /// </summary>
    public void StopEffect(int effectID, bool isStopAll)
    {
        if (effectID <= 0) return;
        var row = TableManager.GetEffectByID(effectID);
        if (row == null) return;
        if (row.IsMutex == 1)
        {
            if (!m_EffectRecordCache.TryGetValue(effectID, out var count)) return;
            // With two open requests the first stop leaves 1 and returns below; the second reaches
            // 0 and goes on to stop the player. The clamp keeps a surplus stop from making the
            // count negative.
            count = Math.Max(0, count - 1);
            m_EffectRecordCache[effectID] = count;
            if (count > 0) return;
        }
        // Without isStopAll only the first playing match is stopped: of three running copies of a
        // non-exclusive effect, two go on.
        foreach (var p in m_ParticlePlayerList)
        {
            if (p == null || !p.IsPlaying) continue;
            if (isStopAll) p.Stop();
            else if (p.m_ParticleID == effectID) { p.Stop(); break; }
        }
    }

    public void Tick(TimeInfo info)
    {
        // Runs backwards so that RemoveAt doesn't make the loop skip the next player.
        for (int i = m_ParticlePlayerList.Count - 1; i >= 0; i--)
        {
            var p = m_ParticlePlayerList[i];
            if (p == null)
            {
                // Its object was destroyed under it: it will never end by itself.
                if (p is not null && p.IsPlaying) ReleaseRequest(p.m_ParticleID);
                m_ParticlePlayerList.RemoveAt(i);
                continue;
            }
            var wasPlaying = p.IsPlaying;
            p.Tick(info);
            if (p.IsPlaying) continue;
            // Ended by its own time (a stop clears the flag outside the tick and lowers the count itself).
            if (wasPlaying) ReleaseRequest(p.m_ParticleID);
            m_DeadParticlePlayerList.Add(p);
        }
        foreach (var dead in m_DeadParticlePlayerList)
        {
            m_ParticlePlayerList.Remove(dead);
            GameManager.objectPool?.Recycle(dead);
        }
        m_DeadParticlePlayerList.Clear();
    }

    /// <summary>A mutually exclusive effect that ended drops its open requests, so it can play again.</summary>
    private void ReleaseRequest(int effectID)
    {
        // Set to 0 rather than lowered by one, because all the requests share one player: after
        // three requests its end takes the count from 3 to 0, and the next request plays.
        if (m_EffectRecordCache.ContainsKey(effectID) && TableManager.GetEffectByID(effectID) is { IsMutex: 1 })
            m_EffectRecordCache[effectID] = 0;
    }

    /// <summary>
    /// Returns the listed players to the pool at once, without waiting for them to end.
    /// </summary>
    public void ClearEffect()
    {
        foreach (var p in m_DeadParticlePlayerList) GameManager.objectPool?.Recycle(p);
        for (int i = m_ParticlePlayerList.Count - 1; i >= 0; i--) GameManager.objectPool?.Recycle(m_ParticlePlayerList[i]);
        m_DeadParticlePlayerList.Clear();
        m_ParticlePlayerList.Clear();
    }

    /// <summary>
    /// Only drops the references; returning players to the pool is ClearEffect's work and has to
    /// come before this.
    /// </summary>
    public override void OnDestroy()
    {
        m_ParticlePlayerList.Clear();
        m_DeadParticlePlayerList.Clear();
    }
}
