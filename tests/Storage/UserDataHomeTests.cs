using Numbra.Engine.Storage;

namespace Numbra.Tests.Storage;

/// <summary>Where the data folder goes by default: only from an absolute folder that exists.</summary>
public sealed class UserDataHomeTests
{
    private static readonly string Existing = Path.GetTempPath().TrimEnd('/');
    private static readonly string Missing = Path.Combine(Existing, "numbra-no-such-" + Guid.NewGuid().ToString("N"));
    private static readonly string Share = Path.Combine(".local", "share");

    /// <summary>XDG_DATA_HOME, HOME and the user database's home (null: not set), and where the data goes.</summary>
    public static TheoryData<string?, string?, string?, string> Cases => new()
    {
        { Existing, "/home/nobody-here", null, Existing },
        { null, Existing, null, Path.Combine(Existing, Share) },
        { "relative/data", Existing, null, Path.Combine(Existing, Share) },
        { Missing, Existing, null, Path.Combine(Existing, Share) },
        { null, Missing, Existing, Path.Combine(Existing, Share) },
        { null, "relative-home", Existing, Path.Combine(Existing, Share) },
        { null, "", Existing, Path.Combine(Existing, Share) },
        { "", null, Existing, Path.Combine(Existing, Share) },
        // The current folder exists, but a relative base would follow wherever the game is started.
        { ".", ".", Existing, Path.Combine(Existing, Share) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_absolute_existing_base_is_taken(string? xdg, string? home, string? listed, string expected)
    {
        var found = UserDataHome.Find(Environment(xdg, home), () => listed, out var problem);
        Assert.Equal(expected, found);
        Assert.Null(problem);
    }

    public static TheoryData<string?, string?, string[]> Nowhere => new()
    {
        { null, null, ["HOME is not set", "the user database names no home folder"] },
        { "relative-home", Missing, ["HOME (relative-home) is not an existing folder", $"the user database's home ({Missing}) is not an existing folder"] },
        { Missing, "relative", [$"HOME ({Missing}) is not an existing folder", "the user database's home (relative)"] },
    };

    [Theory]
    [MemberData(nameof(Nowhere))]
    public void Without_one_there_is_no_data_folder_and_the_reason_names_what_was_tried(string? home, string? listed, string[] said)
    {
        var found = UserDataHome.Find(Environment(null, home), () => listed, out var problem);
        Assert.Null(found);
        foreach (var part in said) Assert.Contains(part, problem);
    }

    [Fact]
    public void The_user_database_knows_this_user()
    {
        // The account running the tests has an entry whose home exists on any usual system.
        Assert.False(string.IsNullOrEmpty(UserDataHome.HomeFromUserDatabase()));
    }

    private static Func<string, string?> Environment(string? xdg, string? home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}
