namespace Kiln.Engine.Core;

/// <summary>Where a component stands in its lifecycle; the order of the values is the order of the states.</summary>
public enum ComponentState
{
    /// <summary>Constructed and attached, settings being applied; no callback has run.</summary>
    Attached,
    /// <summary><c>Awake</c> has run.</summary>
    Created,
    /// <summary><c>Start</c> has run: the component takes part in frame steps.</summary>
    Started,
    /// <summary><c>OnDestroy</c> has run; any further use is a programming error.</summary>
    Destroyed,
}
