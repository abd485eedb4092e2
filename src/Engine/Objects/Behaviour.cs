namespace Engine;

/// <summary>
/// A scripted component: gets Start, Update, LateUpdate and FixedUpdate, and runs routines and invokes.
/// Only the update methods a subclass overrides are ever called.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal int ScheduledCount;
    internal readonly int[] SlotInList = { -1, -1, -1, -1 };

    protected override bool CanBeDisabled => true;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Stops one routine started on this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) Runtime.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Runtime.Current.Routines.StopAllOf(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Routines.Invoke(this, methodName, delay, period: null);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="period"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), period, "InvokeRepeating needs a positive period");
        Runtime.Current.Routines.Invoke(this, methodName, delay, period);
    }

    public void CancelInvoke() => Runtime.Current.Routines.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.Routines.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Current.Routines.IsInvoking(this, methodName);
}
