/*
 * Renders one side-view picture per requested level, with the path and touches of its stored run
 * drawn over the stage. The arguments become a level list and a folder; then one hidden window and
 * one set of render objects serve the whole list. For each level, the run is first replayed in its
 * own headless host, and only after that host is gone is a second one opened to load the stage for
 * drawing. Failures of the expected kinds end the whole batch with an exit code, leaving the
 * pictures already saved in place.
 */
using System.Globalization;
using System.Numerics;
using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.SideView;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Tools;

namespace Flagrun.StagePictures;

/// <summary>
/// <c>Flagrun.StagePictures [LEVEL...] [--out FOLDER]</c>: draws every level's stage (or the levels named) with the
/// game's renderer as one long side view, the stage's stored perfect run traced over it, into
/// <c>docs/stages/level_N.png</c> of the checkout (or FOLDER). Needs a display: under <c>xvfb-run</c> on a server.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The game logs its progress to the console; this prints its own results instead.
        var output = Console.Out;
        // Errors still get through, because only standard output is muted; result lines must go to
        // the saved writer.
        Console.SetOut(TextWriter.Null);
        try
        {
            var (levels, folder) = ReadArguments(args);
            // Checked before the folder is created, so a machine without a display is left
            // unchanged.
            if (DisplayCheck.MissingDisplayReason() is { } reason)
            {
                Console.Error.WriteLine($"the stage pictures are drawn in a window: {reason}");
                return Flagrun.Tools.Program.EXIT_FAILED;
            }

            Directory.CreateDirectory(folder);
            // These are disposed in reverse order, so the renderer goes before what it was built
            // from and the window goes last.
            using var window = new DesktopWindow(320, 240, hidden: true);
            using var world = new WorldRenderer();
            using var font = new FontAtlas(FontAtlas.BundledPath);
            using var textures = new SpriteTextures();
            using var renderer = new SceneRenderer(world, font, textures);
            foreach (var level in levels)
            {
                // Must come before the host below: the replay loads a game scene of its own and
                // reaches it through process-wide instances.
                var marks = Marks(level);
                using var host = new HeadlessHost(frameTime: 1f / 60f);
                var stage = StageSideView.LoadLevel(host, level);
                var framing = SideViewFraming.Of(stage, marks);
                var picture = StageSideView.Draw(renderer, framing, marks);
                var path = Path.Combine(folder, StageDocCommand.PictureName(level));
                var bytes = picture.Save(path, [(StagePictureSource.KEYWORD, StagePictureSource.Of(level))]);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {path}: {picture.Width} × {picture.Height} px, {bytes / 1024} KB, {framing.PixelsPerUnit:0.##} px a unit"));
            }

            return Flagrun.Tools.Program.EXIT_OK;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Flagrun.StagePictures [LEVEL...] [--out FOLDER]   (all levels into docs/stages by default)");
            return Flagrun.Tools.Program.EXIT_USAGE;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Also reached from the replay, for instance when LevelRun finds that a level's stage
            // cannot be played.
            Console.Error.WriteLine(e.Message);
            return Flagrun.Tools.Program.EXIT_FAILED;
        }
        finally
        {
            // Runs after the window and render objects are disposed, so anything they print is
            // still muted.
            Console.SetOut(output);
        }
    }

    private static (List<int> Levels, string Folder) ReadArguments(string[] args)
    {
        var levels = new List<int>();
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out")
            {
                folder = i + 1 < args.Length ? args[++i] : throw new UsageException("--out needs a folder");
            }
            else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level < Consts.LEVEL_TO_STAGE.Length)
            {
                // NumberStyles.None accepts digits only, so no lower bound is needed: "-1" fails
                // to parse and ends in the usage error. Repeats are kept and drawn again to the
                // same path.
                levels.Add(level);
            }
            else if (args[i] != "all")
            {
                throw new UsageException($"'{args[i]}' is not a level (0 to {Consts.LEVEL_TO_STAGE.Length - 1}), 'all' or --out");
            }
        }

        if (levels.Count == 0)
        {
            // Reached with no arguments, and also with "all" alone, which adds nothing to the
            // list.
            levels.AddRange(Enumerable.Range(0, Consts.LEVEL_TO_STAGE.Length));
        }

        // The checkout is searched for only when no --out was given.
        return (levels, folder ?? Path.Combine(StoredRuns.FindCheckout(), StageDocCommand.PICTURE_FOLDER));
    }

    /// <summary>The level's stored perfect run replayed headless (its path and touches) and its stage's tutorial zones.</summary>
    private static SideViewMarks Marks(int level)
    {
        var stage = StageDocCommand.ShippedStage(level);
        var run = StoredRuns.Require(level);
        var path = new List<Vector2>();
        using (var play = LevelRun.Start(level))
        {
            // Adds one point after each physics step, so the first is where step 0 left the
            // runner. The trace stops at the step that ends the run, since the ending is not
            // played out.
            play.Play(run, LevelRun.MAX_RUN_STEPS, s => path.Add(new Vector2(s.X, s.Y)));
        }

        return new SideViewMarks(path, run.Touches.Select(t => t.Press).ToList(), stage.Tutorials.Select(t => (t.Position, t.Size)).ToList());
    }
}
