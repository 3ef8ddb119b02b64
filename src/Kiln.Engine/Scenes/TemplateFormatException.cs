namespace Kiln.Engine.Scenes;

/// <summary>A template or scene file that cannot be read: the message names the file and the place in it.</summary>
public sealed class TemplateFormatException : Exception
{
    public TemplateFormatException(string source, string where, string problem, Exception? inner = null)
        : base($"{source}: {where}: {problem}", inner)
    {
        Source = source;
        Where = where;
    }

    public new string Source { get; }
    public string Where { get; }
}
