namespace Kiln.ContentBuilder;

/// <summary>The content cannot be built: every problem found, each naming the file and the place.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems.Count} problems:\n  " + string.Join("\n  ", problems))
    {
        Problems = problems;
    }

    public ContentBuildException(string problem) : this([problem])
    {
    }

    public IReadOnlyList<string> Problems { get; }
}
