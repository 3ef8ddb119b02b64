namespace Kiln.Client.Tests.Support;

/// <summary>Every test that touches the window shares it and runs one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
