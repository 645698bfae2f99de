using System.Text.RegularExpressions;
using Flagrun.TestSupport;

namespace Flagrun.Game.Tests.Core;

/// <summary>
/// docs/architecture.md walks through the code by links: each must land on a file that exists and holds the
/// type or method the link names, so a renamed method or a split file shows up here rather than to a reader.
/// </summary>
public partial class ArchitectureNoteTests
{
    private const string Note = "docs/architecture.md";

    [Fact]
    public void Every_link_lands_on_a_file_holding_what_it_names()
    {
        var notePath = RepositoryFolder.PathOf(Note);
        var folder = Path.GetDirectoryName(notePath)!;
        var faults = new List<string>();
        var links = Link().Matches(File.ReadAllText(notePath));
        Assert.NotEmpty(links);
        foreach (Match link in links)
        {
            var (text, target) = (link.Groups[1].Value, link.Groups[2].Value);
            var path = Path.GetFullPath(Path.Combine(folder, target));
            if (Directory.Exists(path))
            {
                continue;
            }

            if (!File.Exists(path))
            {
                faults.Add($"[{text}]({target}): no such file");
                continue;
            }

            if (NamedMember(text) is { } member && !Regex.IsMatch(File.ReadAllText(path), @"\b" + Regex.Escape(member) + @"\b"))
            {
                faults.Add($"[{text}]({target}): the file has no {member}");
            }
        }

        Assert.True(faults.Count == 0, Note + " has links that miss:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("`Player.Input_OnTouchBegan`", "Input_OnTouchBegan")]
    [InlineData("`SingletonBehavior<T>`", "SingletonBehavior")]
    [InlineData("`HeadlessHost`", "HeadlessHost")]
    [InlineData("`Flagrun.Game.csproj`", null)]
    [InlineData("architecture.md", null)]
    public void A_link_names_the_last_word_of_its_code_text(string text, string? expected)
    {
        Assert.Equal(expected, NamedMember(text));
    }

    /// <summary>The type or method a link's code text names (the last part of a dotted name), or null for a file name or prose.</summary>
    private static string? NamedMember(string text)
    {
        var code = Code().Match(text);
        if (!code.Success)
        {
            return null;
        }

        var name = code.Groups[1].Value;
        var generic = name.IndexOf('<');
        if (generic >= 0)
        {
            name = name[..generic];
        }

        if (FileName().IsMatch(name))
        {
            return null;
        }

        return name[(name.LastIndexOf('.') + 1)..];
    }

    [GeneratedRegex(@"\[([^\]]+)\]\(([^)#:]+)\)")]
    private static partial Regex Link();

    [GeneratedRegex(@"^`([^`]+)`$")]
    private static partial Regex Code();

    [GeneratedRegex(@"\.(cs|csproj|md|json)$")]
    private static partial Regex FileName();
}
