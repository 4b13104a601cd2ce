namespace Streetguard.Engine.Core;

/// <summary>Where a component is in its life. Hooks run only on the transitions this order allows.</summary>
public enum Lifecycle
{
    /// <summary>Constructed and attached; waits for its build to end or its object to activate.</summary>
    Created,
    /// <summary>OnCreate has run; OnStart is still due.</summary>
    Awake,
    /// <summary>OnStart has run; the component takes part in frame updates.</summary>
    Started,
    /// <summary>Destroyed: no hook runs again and the scheduler has dropped its calls.</summary>
    Destroyed,
}
