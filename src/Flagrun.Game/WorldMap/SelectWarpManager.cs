/*
 * Runs a warp as one timed tween sequence started by WarpTo, which SelectWarp.Warp calls with the
 * two ends of a pair. The player is locked and lifted first, and timed callbacks then pose, move
 * and announce it. Control ends either with the player made movable here or with a report to
 * SelectTransferManager, depending on whether a transfer was in progress at the start.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The warp sequence: the walker is lifted onto the warp, poses, vanishes in a burst, reappears on the partner
/// under the world banner, and is handed back to the player or to the transfer that brought it.
/// </summary>
public class SelectWarpManager : SingletonBehavior<SelectWarpManager>
{
    // Times from the start of the sequence, in seconds.
    public const float LIFT_SECONDS = 0.2f;
    public const float POSE_AT = LIFT_SECONDS;
    public const float DEPART_BLAST_AT = 0.7f;
    public const float TELEPORT_AT = 1.2f;
    public const float TITLE_AT = 1.3f;
    public const float ARRIVE_BLAST_AT = 1.7f;
    public const float HAND_BACK_AT = 2.2f;

    // Units above the warp's pad the walker stands while it departs and where it lands.
    public const float DEPART_LIFT = 0.5f;
    /// <summary>
    /// With a pad at height 2, the player departs from 2.5 and lands at 3.
    /// </summary>
    public const float ARRIVE_LIFT = 1f;

    public SelectPlayer? player;
    public SelectWorldTitle? titleDisplay;

    public void WarpTo(SelectWarp fromWarp, SelectWarp toWarp)
    {
        var transfer = SelectTransferManager.Instance;
        transfer?.StopPlayerMove();
        MovePlayerWarpPoint(fromWarp.Transform.Position + new Vector3(0f, DEPART_LIFT, 0f), LIFT_SECONDS);
        // Captured once, after StopPlayerMove and before the sequence starts, so a change to
        // IsInMove during the 2.2 seconds cannot switch the ending. It is true only when a
        // transfer manager exists, which is what makes the later transfer! valid.
        var wasInMove = transfer is not null && transfer.IsInMove;
        var sound = SoundManager.Instance;

        Tweens.Sequence()
            .InsertCallback(POSE_AT, () =>
            {
                MakePlayerWarpPose();
                sound?.RingSoundEffect(Define.SE_NAME_WARP_FROM, true, 1f);
            })
            .InsertCallback(DEPART_BLAST_AT, fromWarp.ShowBlastEffect)
            .InsertCallback(TELEPORT_AT, () => PutPlayerForcely(toWarp.Transform.Position + new Vector3(0f, ARRIVE_LIFT, 0f)))
            .InsertCallback(TITLE_AT, () => ShowWorldTitle(toWarp.worldId))
            .InsertCallback(ARRIVE_BLAST_AT, () =>
            {
                toWarp.ShowBlastEffect();
                sound?.StopSoundEffect(Define.SE_NAME_WARP_FROM);
                sound?.RingSoundEffect(Define.SE_NAME_WARP_TO, true, 1f);
            })
            .InsertCallback(HAND_BACK_AT, () =>
            {
                // During a transfer the player stays locked here and only the report is sent;
                // otherwise the lock is lifted before the report.
                if (wasInMove)
                {
                    transfer!.ReportFinishSelectWarpInMove(toWarp);
                }
                else
                {
                    MakePlayerMovable();
                    transfer?.ReportFinishSelectWarp(toWarp);
                }
            })
            .SetTarget(this);
    }

    public void MovePlayerWarpPoint(Vector3 position, float duration)
    {
        if (player is null)
        {
            return;
        }

        player.MoveTo(position, duration, true);
        player.isMovable = false;
    }

    public void MakePlayerWarpPose()
    {
        if (player is null)
        {
            return;
        }

        // Tweens targeting the player's transform are dropped first, so none keeps moving it
        // during the pose.
        Tweens.Kill(player.Transform);
        player.Pose();
        player.isMovable = false;
        player.LookAtCamera();
    }

    public void PutPlayerForcely(Vector3 position) => player?.SetPositionWithoutNavigation(position);

    public void MakePlayerMovable()
    {
        if (player is not null)
        {
            player.isMovable = true;
        }
    }

    public void ShowWorldTitle(int worldId)
    {
        if (titleDisplay is null)
        {
            return;
        }

        // The digit is chosen before activation, because enabling the banner starts its slide.
        titleDisplay.SetWorldID(worldId);
        titleDisplay.GameObject.SetActive(true);
    }
}
