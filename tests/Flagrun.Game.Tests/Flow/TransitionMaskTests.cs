/*
 * Exercises the round window of a screen transition, which opens and closes by scaling a disk
 * image. MaskFixture builds the canvas, panel and disk, wakes the mask and collects what
 * OnTransitionCompleted reports: true for an opening, false for a closing. The tests call
 * OpenUnmask or CloseUnmask, step the host through parts of TRANSITION_MASK_DURATION, and read the
 * disk's scale, IsDiskOpen and the collected reports.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Tests.Flow;

public class TransitionMaskTests
{
    private sealed class MaskFixture : IDisposable
    {
        /// <summary>
        /// A diskWidth of 0 and withDisk set to false produce the two edge cases: a disk that
        /// cannot be measured and no disk at all.
        /// </summary>
        public MaskFixture(bool startUse, float diskWidth = 100f, bool withDisk = true)
        {
            Host = new HeadlessHost();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();

            // Built inactive and woken as a scene would be: the fields are set before the mask's creation step.
            var maskObject = new GameObject("Mask", canvas.Transform);
            maskObject.SetActive(false);
            var panel = new GameObject("Panel", maskObject.Transform).AddComponent<Image>();
            panel.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
            Mask = maskObject.AddComponent<TransitionMask>();
            Mask.panel = panel;
            if (withDisk)
            {
                var disk = new GameObject("Disk", maskObject.Transform).AddComponent<Image>();
                disk.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diskWidth, diskWidth));
                Mask.disk = disk;
            }

            Mask.startUse = startUse;
            // Subscribed before the mask wakes, so a report sent during its creation would be
            // caught as well.
            Mask.OnTransitionCompleted += Completions.Add;
            maskObject.SetActive(true);
        }

        public HeadlessHost Host { get; }

        public TransitionMask Mask { get; }

        public List<bool> Completions { get; } = [];

        /// <summary>
        /// Usable only when the fixture was built with a disk; otherwise the access throws.
        /// </summary>
        public float DiskScale => Mask.disk!.Transform.LocalScale.X;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_open_window_is_twice_the_screen_diagonal()
    {
        using var f = new MaskFixture(startUse: false);

        // 1080 × 1920 screen, a disk 100 wide: 2 × 2202.9 / 100.
        Assert.Equal(44.06f, f.Mask.FullscreenDiskScale, 2);
        Assert.Equal(f.Mask.FullscreenDiskScale, f.DiskScale);
        Assert.True(f.Mask.IsDiskOpen);
        // The panel was built as 1080 × 1920, and the mask makes it 2 units larger in each
        // direction.
        Assert.Equal(new Vector2(1082f, 1922f), f.Mask.panel!.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_mask_that_starts_in_use_starts_closed()
    {
        using var f = new MaskFixture(startUse: true);
        Assert.Equal(0f, f.DiskScale);
        Assert.False(f.Mask.IsDiskOpen);
    }

    [Fact]
    public void A_disk_without_width_keeps_scale_one_and_is_left_as_it_is()
    {
        using var f = new MaskFixture(startUse: true, diskWidth: 0f);
        // No scale can be worked out by dividing by a width of 0, so 1 is used. The disk also
        // stays at 1, although startUse would otherwise close it to 0.
        Assert.Equal(1f, f.Mask.FullscreenDiskScale);
        Assert.Equal(1f, f.DiskScale);
    }

    [Fact]
    public void Opening_grows_the_window_over_the_duration_and_reports_once()
    {
        using var f = new MaskFixture(startUse: true);
        f.Mask.OpenUnmask();
        f.Host.StepSeconds(TransitionMask.TRANSITION_MASK_DURATION / 2f);
        // Half the time gives about half the size, with 2 percent of the full scale allowed on
        // each side for frame steps.
        Assert.InRange(f.DiskScale, f.Mask.FullscreenDiskScale * 0.48f, f.Mask.FullscreenDiskScale * 0.52f);
        Assert.Empty(f.Completions);

        // The extra 0.05 seconds carries the clock surely past the end despite frame rounding.
        f.Host.StepSeconds(TransitionMask.TRANSITION_MASK_DURATION / 2f + 0.05f);
        Assert.Equal(f.Mask.FullscreenDiskScale, f.DiskScale, 3);
        Assert.Equal([true], f.Completions);
        Assert.True(f.Mask.IsDiskOpen);
    }

    [Fact]
    public void Closing_a_mask_that_was_never_opened_snaps_it_open_then_closes_it()
    {
        using var f = new MaskFixture(startUse: true);
        f.Mask.CloseUnmask();
        // Checked before any step: the jump to fully open happens inside CloseUnmask, so that
        // there is something to close.
        Assert.Equal(f.Mask.FullscreenDiskScale, f.DiskScale);
        Assert.True(f.Mask.IsDiskOpen);

        // Stops 0.1 seconds short of the end, where nothing may be reported yet; the next 0.15
        // seconds pass it by 0.05.
        f.Host.StepSeconds(TransitionMask.TRANSITION_MASK_DURATION - 0.1f);
        Assert.Empty(f.Completions);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0f, f.DiskScale, 3);
        Assert.Equal([false], f.Completions);
        Assert.False(f.Mask.IsDiskOpen);
    }

    [Fact]
    public void Opening_twice_restarts_from_closed_and_reports_only_the_finished_animation()
    {
        using var f = new MaskFixture(startUse: true);
        f.Mask.OpenUnmask();
        f.Host.StepSeconds(1f);
        f.Mask.OpenUnmask();
        // Part way through, the second call does not snap the window shut as it does below from
        // fully open, but its time starts over.
        Assert.True(f.DiskScale > 0f);

        // Two seconds have now passed since the first call. Had that animation lived on, it would
        // have reported by now, since the second one finishes within 1.6 seconds of its own start.
        f.Host.StepSeconds(1f);
        Assert.Empty(f.Completions);
        f.Host.StepSeconds(0.6f);
        Assert.Equal([true], f.Completions);

        // From open, a second opening snaps shut first.
        f.Mask.OpenUnmask();
        Assert.Equal(0f, f.DiskScale);
        f.Host.StepSeconds(TransitionMask.TRANSITION_MASK_DURATION + 0.05f);
        Assert.Equal([true, true], f.Completions);
    }

    [Fact]
    public void A_closing_started_during_an_opening_cancels_it()
    {
        using var f = new MaskFixture(startUse: true);
        f.Mask.OpenUnmask();
        f.Host.StepSeconds(0.5f);
        f.Mask.CloseUnmask();

        f.Host.StepSeconds(TransitionMask.TRANSITION_MASK_DURATION + 0.05f);
        // A single false: the cancelled opening must not report true, or a listener would act on a
        // window that is closing.
        Assert.Equal([false], f.Completions);
        Assert.Equal(0f, f.DiskScale, 3);
    }

    [Fact]
    public void Without_a_disk_the_mask_does_nothing_and_reports_nothing()
    {
        using var f = new MaskFixture(startUse: true, withDisk: false);
        f.Mask.OpenUnmask();
        f.Mask.CloseUnmask();
        f.Mask.SetUnmaskCenter(new Vector2(10f, 10f));
        // Four seconds is longer than any transition here, so a late report would show up too.
        f.Host.StepSeconds(4f);
        Assert.Empty(f.Completions);
    }

    [Fact]
    public void The_centre_moves_to_a_screen_point()
    {
        using var f = new MaskFixture(startUse: true);
        f.Mask.SetUnmaskCenter(new Vector2(300f, 700f));
        f.Host.Step();
        Assert.Equal(new Vector3(300f, 700f, 0f), f.Mask.disk!.Transform.Position);
    }
}
