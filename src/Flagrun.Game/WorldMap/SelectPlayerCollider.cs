/*
 * Sorts trigger contacts by where the level or warp component sits, on the touched object itself
 * or on a parent. The object itself is tested first for a level, which tells a core trigger from a
 * board trigger of the same marker. The outcome goes to the level's board, to the warp, or to the
 * transfer manager.
 */
using Flagrun.Engine;
using Flagrun.Engine.Physics;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The walker's reactions to the map's trigger volumes: a marker's core trigger makes its level the current
/// landmark, its board trigger opens and closes the board, a warp fires and is reported.
/// </summary>
public class SelectPlayerCollider : Behaviour
{
    /// <summary>
    /// Level whose board was opened last, or -1 for none.
    /// </summary>
    private int _activeLevel = -1;

    public int ActiveLevel => _activeLevel;

    protected override void OnTriggerEnter(Collider other)
    {
        var sceneObject = other.GameObject;
        if (sceneObject.GetComponent<SelectLevel>() is { } core)
        {
            SelectTransferManager.Instance?.ReportEnterSelectLevel(core);
            return;
        }

        if (sceneObject.GetComponentInParent<SelectLevel>() is { } level)
        {
            _activeLevel = level.levelId;
            level.ShowSelectLevelUi();
            return;
        }

        if (sceneObject.GetComponentInParent<SelectWarp>() is { } warp)
        {
            warp.Warp();
            SelectTransferManager.Instance?.ReportEnterSelectWarp(warp);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var sceneObject = other.GameObject;
        if (sceneObject.GetComponent<SelectLevel>() is not null)
        {
            SelectTransferManager.Instance?.ReportExitLandmark();
            return;
        }

        if (sceneObject.GetComponentInParent<SelectLevel>() is { } level)
        {
            // After entering board 4 and then board 5, leaving 4 finds 5 active and does not clear
            // it.
            if (level.levelId == _activeLevel)
            {
                _activeLevel = -1;
                level.HideSelectLevelUi();
            }

            return;
        }

        if (sceneObject.GetComponent<SelectWarp>() is not null)
        {
            SelectTransferManager.Instance?.ReportExitLandmark();
            return;
        }

        // An inactive warp is switched on again here, when the walker leaves its trigger, and not
        // while the walker is still inside.
        if (sceneObject.GetComponentInParent<SelectWarp>() is { } warp && !warp.IsActive)
        {
            warp.SetActivation(true);
        }
    }
}
