namespace Flagrun.Tools.Tests;

/// <summary>Hundreds of seeded mutations of the shipped stages: each is refused by name or plays without an exception.</summary>
public sealed class StageFuzzTests : IDisposable
{
    private const int SEED = 20261225;
    private const int MUTATIONS = 300;

    public void Dispose() => ToolStages.Restore();

    [Fact]
    public void Every_mutated_stage_is_refused_naming_file_piece_and_field_or_plays_through()
    {
        var fuzzer = new StageFuzzer(SEED);
        var sources = StageFuzzer.ShippedSources();
        var refused = 0;
        var played = 0;
        for (var i = 0; i < MUTATIONS; i++)
        {
            var result = fuzzer.Next(i, sources);
            if (result.Error is { } error)
            {
                refused++;
                Assert.True(
                    error.File == StageFuzzer.FILE_NAME && error.Piece.Length > 0 && error.Field.Length > 0 && error.Message.Length < 600,
                    $"mutation {i} ({result.Mutation}): {error.Message}");
            }
            else
            {
                played++;
                Assert.True(result.Played!.Steps > 0, $"mutation {i} ({result.Mutation}) never ran");
            }
        }

        // Both ways must be exercised, or the mutations say nothing.
        Assert.True(refused > MUTATIONS / 10 && played > MUTATIONS / 10, $"{refused} refused, {played} played");
    }
}
