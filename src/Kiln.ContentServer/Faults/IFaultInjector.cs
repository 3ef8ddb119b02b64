using Microsoft.AspNetCore.Http;

namespace Kiln.ContentServer.Faults;

/// <summary>
/// A hook in front of the content handler, used by tests to make chosen requests misbehave.
/// </summary>
public interface IFaultInjector
{
    /// <summary>
    /// Handles one request. Called on a request thread, possibly for several requests at once.
    /// <paramref name="next"/> serves the request normally (the file, or the rewritten config);
    /// an implementation may call it, wrap it, or answer on its own without calling it.
    /// The request path has already been checked: it is a GET or HEAD for a path inside the root.
    /// </summary>
    Task InvokeAsync(HttpContext context, Func<Task> next);
}
