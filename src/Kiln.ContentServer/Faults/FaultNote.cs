using Microsoft.AspNetCore.Http;

namespace Kiln.ContentServer.Faults;

/// <summary>
/// What an injected fault leaves on the request for the request log: a short description, and
/// whether the response will end short of its Content-Length on purpose (the hosting layer then
/// reports a length mismatch, which is expected and not worth an error line).
/// </summary>
internal static class FaultNote
{
    private const string DescriptionKey = "Kiln.ContentServer.Fault";
    private const string ShortKey = "Kiln.ContentServer.FaultShort";

    public static void Set(HttpContext context, string description, bool endsShort = false)
    {
        context.Items[DescriptionKey] = description;
        if (endsShort)
            context.Items[ShortKey] = true;
    }

    public static string? Description(HttpContext context) =>
        context.Items.TryGetValue(DescriptionKey, out object? value) ? value as string : null;

    public static bool EndsShort(HttpContext context) => context.Items.ContainsKey(ShortKey);
}
