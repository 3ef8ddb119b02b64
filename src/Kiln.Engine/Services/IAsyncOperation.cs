namespace Kiln.Engine.Services;

/// <summary>Work that completes in the background (a web request, a load); a step task that yields it
/// resumes in the first frame after <see cref="IsDone"/> became true.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>Fraction 0..1 of the work done, when known.</summary>
    float Progress { get; }
}
