namespace Numbra.Tests.Text;

/// <summary>Tests that start child processes run one at a time (see <see cref="FontLocatorTests"/>).</summary>
[CollectionDefinition(Name)]
public sealed class ProcessTests
{
    public const string Name = "Text processes";
}
