using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The map's trophy counter: the player's trophy total, standing at its place, or at the spare place while the
/// level board is open (where it leaves room for the leaderboard button).
/// </summary>
public class SelectTrophiesUi : Behaviour
{
    /// <summary>On a tablet the counter and its spare place sit this far below the top (screen pixels).</summary>
    public const float TABLET_DEFAULT_FROM_TOP = 250f;
    public const float TABLET_SPARE_FROM_TOP = 50f;

    public GameObject? trophiesDisplay;
    public Text? trophiesText;
    public GameObject? sparePosition;

    private Vector2 _defaultPosition;
    private Vector2 _sparePosition;

    protected override void Awake()
    {
        if (TabletUtils.CheckTablet())
        {
            trophiesDisplay?.Transform.SetPositionY(Screen.Height - TABLET_DEFAULT_FROM_TOP);
            sparePosition?.Transform.SetPositionY(Screen.Height - TABLET_SPARE_FROM_TOP);
        }

        _defaultPosition = PlanarPosition(trophiesDisplay);
        _sparePosition = PlanarPosition(sparePosition);
    }

    protected override void Start() => SetTrophies();

    public void SetTrophies()
    {
        if (trophiesText is not null)
        {
            trophiesText.Value = UserData.Trophy.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void MoveToSparePosition() => Place(_sparePosition);

    public void MoveToDefaultPosition() => Place(_defaultPosition);

    private void Place(Vector2 position)
    {
        if (trophiesDisplay is not null)
        {
            trophiesDisplay.Transform.Position = new Vector3(position, 0f);
        }
    }

    private static Vector2 PlanarPosition(GameObject? gameObject)
    {
        var p = gameObject?.Transform.Position ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }
}
