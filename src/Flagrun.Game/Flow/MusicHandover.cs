using Flagrun.Engine;

namespace Flagrun.Game.Flow;

/// <summary>
/// Gives the game scene's <see cref="BgmManager"/> each track (one per theme id, and the success track) as its
/// rendering finishes. Runs on the main thread like every behaviour, which is where clips are made; switches
/// itself off once the manager holds every track.
/// </summary>
public class MusicHandover : Behaviour
{
    public MusicTracks? tracks;
    public BgmManager? bgm;

    /// <summary>The world map's manager: its only track, id 0, is the map's music.</summary>
    public bool forWorldMap;

    /// <summary>Fills what is ready now; the rest follows frame by frame.</summary>
    public static MusicHandover Attach(GameObject owner, BgmManager bgm, MusicTracks tracks)
    {
        for (var id = 0; id < tracks.ThemeCount; id++)
        {
            bgm.bgmAudioClips.Add(null);
        }

        var handover = owner.AddComponent<MusicHandover>();
        handover.tracks = tracks;
        handover.bgm = bgm;
        handover.HandOver();
        return handover;
    }

    /// <summary>The world map's music as the manager's track 0, now or as soon as it is rendered.</summary>
    public static MusicHandover AttachWorldMap(GameObject owner, BgmManager bgm, MusicTracks tracks)
    {
        bgm.bgmAudioClips.Add(null);
        var handover = owner.AddComponent<MusicHandover>();
        handover.tracks = tracks;
        handover.bgm = bgm;
        handover.forWorldMap = true;
        handover.HandOver();
        return handover;
    }

    protected override void Update() => HandOver();

    private void HandOver()
    {
        if (tracks is null || bgm is null || bgm == null)
        {
            Enabled = false;
            return;
        }

        if (forWorldMap)
        {
            if (tracks.WorldMap() is { } map)
            {
                bgm.SetBgmClip(0, map);
                Enabled = false;
            }

            return;
        }

        var missing = false;
        var count = Math.Min(tracks.ThemeCount, bgm.bgmAudioClips.Count);
        for (var id = 0; id < count; id++)
        {
            if (bgm.bgmAudioClips[id] is not null)
            {
                continue;
            }

            if (tracks.Theme(id) is { } clip)
            {
                bgm.SetBgmClip(id, clip);
            }
            else
            {
                missing = true;
            }
        }

        if (bgm.successAudioClip is null)
        {
            if (tracks.Success() is { } success)
            {
                bgm.SetSuccessClip(success);
            }
            else
            {
                missing = true;
            }
        }

        if (!missing)
        {
            Enabled = false;
        }
    }
}
