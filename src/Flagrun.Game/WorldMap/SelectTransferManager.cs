/*
 * Keeps the current landmark and turns button and arrow presses into walks. A press locks further
 * presses, looks up the stored path from the landmark and hands it to the walker's agent, which
 * reports back at the end. Trigger contacts and warps report here too and change the landmark;
 * CheckMovability then compares the walker's place with the stored paths and sets the buttons and
 * arrows. If a walk ends on a warp, the transfer stays open until the warp reports its arrival,
 * and the walk goes on in the same direction.
 */
using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// Where the walker is on the route, and the forward and backward controls: after every arrival, departure
/// and free walk it decides which way the walker may be sent, and a press sends it along the stored path. A
/// transfer that runs into a warp is carried on from the arrival warp, so one press crosses into the next world.
/// </summary>
public class SelectTransferManager : SingletonBehavior<SelectTransferManager>
{
    public const string CHANGE_WORLD_FORMAT = "Change world: {0} -> {1}";
    public const string KEEP_TRANSFERING_LOG = "Keep transfering.";

    public SelectPlayerAgent? player;
    public Button? forwardButton;
    public Button? backwardButton;
    public SelectArrows? arrows;
    public SelectMarker? forwardMarker;

    /// <summary>A transfer (a path walk, possibly carried on through a warp) is in progress.</summary>
    public bool IsInMove;

    private LandmarkData _landmark;
    /// <summary>
    /// Becomes -1 when the landmark is in no indexed world.
    /// </summary>
    private int _worldId;
    /// <summary>
    /// False from the start of a walk until it ends or is stopped, and after ReportStartGame.
    /// IsInMove differs: it stays true through a warp.
    /// </summary>
    private bool _isMovable = true;
    private bool _isForwardMovable = true;
    private bool _isBackwardMovable = true;
    private bool _isFreeMoving;
    private bool _isStrayed;
    /// <summary>
    /// Direction of the last started transfer, kept so that it can go on after a warp.
    /// </summary>
    private bool _isForward = true;

    public LandmarkData Landmark => _landmark;

    public int WorldId => _worldId;

    public bool IsMovable => _isMovable;

    public bool IsForwardMovable => _isForwardMovable;

    public bool IsBackwardMovable => _isBackwardMovable;

    public bool IsFreeMoving => _isFreeMoving;

    /// <summary>At the last evaluation the walker stood away from the current landmark, off its stored paths.</summary>
    public bool IsStrayed => _isStrayed;

    public bool IsForward => _isForward;

    protected override void OnEnable()
    {
        forwardButton?.OnClick.AddListener(ForwardButton_OnClicked);
        backwardButton?.OnClick.AddListener(BackwardButton_OnClicked);
        if (arrows is not null)
        {
            arrows.OnForwardClicked += ForwardButton_OnClicked;
            arrows.OnBackwardClicked += BackwardButton_OnClicked;
        }
    }

    protected override void OnDisable()
    {
        // Mirrors OnEnable, so that enabling again does not make one click count twice.
        forwardButton?.OnClick.RemoveListener(ForwardButton_OnClicked);
        backwardButton?.OnClick.RemoveListener(BackwardButton_OnClicked);
        if (arrows is not null)
        {
            arrows.OnForwardClicked -= ForwardButton_OnClicked;
            arrows.OnBackwardClicked -= BackwardButton_OnClicked;
        }
    }

    public void ForwardButton_OnClicked() => Press(true);

    public void BackwardButton_OnClicked() => Press(false);

    public void ReportStart() => CheckMovability();

    public void ReportStartGame()
    {
        _isMovable = false;
        SetButtonsEnable(false, false);
    }

    public void ReportStartFreeMove()
    {
        if (_isFreeMoving)
        {
            return;
        }

        _isFreeMoving = true;
        // Only the arrows go; the buttons stay as last evaluated.
        SetArrowsEnable(false, false);
    }

    public void ReportEndFreeMove()
    {
        if (!_isFreeMoving)
        {
            return;
        }

        // Cleared before the evaluation, because SetButtonsEnable hides the arrows while the flag
        // is set.
        _isFreeMoving = false;
        CheckMovability();
    }

    public void ReportEnterSelectLevel(SelectLevel level)
    {
        UpdateLandmarkData(LandmarkType.Level, level.levelId);
        // The landmark is updated during a walk as well, but the controls are left alone until the
        // walk ends.
        if (_isMovable)
        {
            CheckMovability();
        }
    }

    public void ReportEnterSelectWarp(SelectWarp warp)
    {
        UpdateLandmarkData(LandmarkUtils.ExtractLandmarkTypeFromWarp(warp), warp.worldId);
        if (_isMovable)
        {
            _isFreeMoving = false;
            CheckMovability();
        }
    }

    public void ReportExitLandmark()
    {
        if (_isMovable)
        {
            CheckMovability();
        }
    }

    public void ReportFinishSelectWarp(SelectWarp warp) => CheckMovability();

    public void ReportFinishSelectWarpInMove(SelectWarp warp)
    {
        UpdateLandmarkData(LandmarkUtils.ExtractLandmarkTypeFromWarp(warp), warp.worldId);
        // Accepted only once ReportPlayerMoveEnd has set _isMovable back. From the last level of
        // world 0, a forward press walks to the warp, and this call goes on from the arrival warp
        // to the first level of world 1.
        MakePlayerMoveAutomatically(_isForward);
    }

    public void ReportPlayerMoveEnd()
    {
        _isMovable = true;
        // Relies on the triggers having named the landmark at the path's end by now.
        if (_landmark.IsWarp)
        {
            // The warp sequence carries the transfer on; the walker stays locked until it has.
            Log.Info(KEEP_TRANSFERING_LOG);
            return;
        }

        IsInMove = false;
        CheckMovability();
    }

    public void StopPlayerMove()
    {
        _isMovable = true;
        player?.StopMove();
    }

    public void GoForward() => MakePlayerMoveAutomatically(true);

    public void GoBackward() => MakePlayerMoveAutomatically(false);

    public void GoToNewLevel(int level)
    {
        // The walk starts from the level before: for level 7 the landmark becomes 6, and the walk
        // goes to the one after it on the route, which may be a warp.
        UpdateLandmarkData(LandmarkType.Level, level - 1);
        MakePlayerMoveAutomatically(true);
    }

    public void UpdateLandmarkData(LandmarkType type, int id)
    {
        _landmark = new LandmarkData(type, id);
        var paths = SelectPathManager.Instance;
        var world = paths?.DetectWorldWithLandmark(_landmark) ?? -1;
        if (world != _worldId)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, CHANGE_WORLD_FORMAT, _worldId, world));
        }

        _worldId = world;
        if (forwardMarker is not null && paths is not null)
        {
            forwardMarker.Transform.Position = paths.SearchLandmarkPosition(_landmark);
        }
    }

    public void CheckMovability()
    {
        if (player is null)
        {
            return;
        }

        var paths = SelectPathManager.Instance;
        var forward = paths?.SearchPathWithLandmark(_landmark, true);
        var backward = paths?.SearchPathWithLandmark(_landmark, false);
        _isStrayed = paths is not null && HasStrayedFrom(paths.SearchLandmarkPosition(_landmark));
        if (_isStrayed)
        {
            // Wandered off with the stick: neither stored path starts here, but a press heads for the nearest
            // landmark that way instead, so the buttons stay a way back for a player who only taps.
            _isForwardMovable = HasCorners(forward);
            _isBackwardMovable = HasCorners(backward);
        }
        else
        {
            // A missing path, as at an end of a world's route, fails the check and switches that
            // way off.
            _isForwardMovable = player.ValidatePath(forward, true);
            _isBackwardMovable = player.ValidatePath(backward, false);
        }

        // During a transfer the flags are still refreshed, but the controls are left as they are.
        if (!IsInMove)
        {
            SetButtonsEnable(_isForwardMovable, _isBackwardMovable);
        }
    }

    public Vector3 SearchNearestLandmark(Vector3 position, bool isForward)
    {
        var paths = SelectPathManager.Instance;
        if (paths is null)
        {
            return Vector3.Zero;
        }

        var nearest = paths.SearchNearestLandmark(position);
        // If the walker is already past the landmark in the wanted direction, that landmark lies
        // behind and the next one is taken. With 5 nearest and the walker past it, forward leads
        // to 6 and backward to 5.
        if (JudgeIsForwardFromLandmark(position, nearest) == isForward)
        {
            nearest = paths.SearchNextLandmark(nearest, isForward);
        }

        // The goal is stored as the current landmark, replacing the one the walker strayed from.
        _landmark = nearest;
        return paths.SearchLandmarkPosition(nearest);
    }

    /// <summary>Whether the point lies past the landmark in the route's forward sense.</summary>
    public bool JudgeIsForwardFromLandmark(Vector3 position, LandmarkData landmark)
    {
        var paths = SelectPathManager.Instance;
        var backward = paths?.SearchPathWithLandmark(landmark, false);
        // With no way back, the landmark opens its list and the walker counts as past it; with no
        // way on, tested below, the walker counts as before it.
        if (backward is null || backward.Corners.Count < 2)
        {
            return true;
        }

        var forward = paths!.SearchPathWithLandmark(landmark, true);
        if (forward is null || forward.Corners.Count < 2)
        {
            return false;
        }

        var b = backward.Corners;
        var f = forward.Corners;
        // Both paths are stored forward, so the backward one ends at the landmark and its last
        // segment is the way in.
        var arrival = Vector3.Normalize(b[^1] - b[^2]);
        var departure = Vector3.Normalize(f[1] - f[0]);
        var middle = Vector3.Normalize(arrival + departure);
        // The direction halfway between arrival and departure sets a dividing plane through the
        // landmark, which allows for a bend there. Arriving along (1, 0, 0) and leaving along (0,
        // 0, 1) gives about (0.71, 0, 0.71); a walker offset by (-1, 0, 0.5) gives about -0.35 and
        // is before it.
        return Vector3.Dot(middle, position - f[0]) > 0f;
    }

    public bool MakePlayerMoveAlongPath(NavMeshPath? path, bool isForward) =>
        path is not null && player is not null && player.MoveAlongPath(path, isForward);

    public void MakePlayerMoveAutomatically(bool isForward)
    {
        if (!_isMovable)
        {
            return;
        }

        _isMovable = false;
        SetButtonsEnable(false, false);
        var path = SelectPathManager.Instance?.SearchPathWithLandmark(_landmark, isForward);
        // A path that starts far from the walker is not refused here: the agent then heads for the
        // nearest landmark that way.
        if (path is null || !MakePlayerMoveAlongPath(path, isForward))
        {
            // No walk began, so the lock is undone and the controls return to the last evaluation.
            _isMovable = true;
            SetButtonsEnable(_isForwardMovable, _isBackwardMovable);
            return;
        }

        _isFreeMoving = false;
        IsInMove = true;
        _isForward = isForward;
    }

    public void SetButtonsEnable(bool forwardEnable, bool backwardEnable)
    {
        if (forwardButton is not null)
        {
            forwardButton.Interactable = forwardEnable;
        }

        if (backwardButton is not null)
        {
            backwardButton.Interactable = backwardEnable;
        }

        // The arrows stand on the current landmark: they would point the way from a place the walker is not at.
        var arrowsShown = !_isFreeMoving && !_isStrayed;
        SetArrowsEnable(forwardEnable && arrowsShown, backwardEnable && arrowsShown);
    }

    public void SetArrowsEnable(bool forwardEnable, bool backwardEnable)
    {
        if (arrows is null)
        {
            return;
        }

        var paths = SelectPathManager.Instance;
        if ((forwardEnable || backwardEnable) && paths is not null)
        {
            arrows.Transform.Position = paths.SearchLandmarkPosition(_landmark);
        }

        if (arrows.forwardArrow is { } forward)
        {
            forward.SetVisible(forwardEnable);
            if (forwardEnable && paths?.SearchPathWithLandmark(_landmark, true) is { Corners.Count: >= 2 } path)
            {
                PointAlong(forward.Transform, path.Corners[1] - path.Corners[0]);
            }
        }

        if (arrows.backwardArrow is { } backward)
        {
            backward.SetVisible(backwardEnable);
            if (backwardEnable && paths?.SearchPathWithLandmark(_landmark, false) is { Corners.Count: >= 2 } path)
            {
                // The landmark is the last corner of this path, so the way back runs from it to
                // the corner before. For corners at x = 0 and x = 10 the arrow points along (-10,
                // 0, 0).
                PointAlong(backward.Transform, path.Corners[^2] - path.Corners[^1]);
            }
        }
    }

    /// <summary>The walker stands further from the landmark than a stored path may start from it.</summary>
    private bool HasStrayedFrom(Vector3 landmark) => !SelectPlayerAgent.IsNearOnGround(landmark, player!.Transform.Position);

    private static bool HasCorners(NavMeshPath? path) => path is { Corners.Count: > 0 };

    private void Press(bool isForward)
    {
        // The press is felt and heard even when the move is then refused.
        Haptics.Selection();
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_NORMAL_BUTTON, true, 1f);
        MakePlayerMoveAutomatically(isForward);
    }

    /// <summary>Turns an object's forward axis along a direction on the ground.</summary>
    private static void PointAlong(Transform transform, Vector3 direction)
    {
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-12f)
        {
            return;
        }

        // The forward axis is turned here, so no quarter turn is taken off as in FaceAlong: (1, 0,
        // 0) gives 90 degrees.
        transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(direction.X, direction.Z), 0f, 0f);
    }
}
