using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Runner;

/// <summary>
/// Sorts the runner's contacts and trigger volumes by the tag of what was touched and hands each to the runner
/// or to the stage object hit. Keeps the floors the runner stands on, so it falls only off the last of them.
/// Everything is ignored once the run has ended. It also tells the physics which of the runner's contacts push
/// (see <see cref="KeepContact"/>).
/// </summary>
public class PlayerCollisionLogic : Behaviour, IContactFilter
{
    public const string LOG_NOT_A_FLOOR = "Collider's tag name is Floor, but it does not floor...";
    public const string LOG_ALREADY_LANDED = "Floor {0} has already been landed.";
    public const string LOG_NOT_LANDED = "Floor {0} has not been landed yet, so cannot left.";
    public const string LOG_MULTI_CONTACT = "Multi contact points.";
    public const string LOG_START_WITH_FLOOR = "Start with floor {0}.";

    // A foot resting still, in units per second: slower than one step of gravity builds up.
    private const float RESTING_SPEED = 0.5f;

    private Player _player = null!;
    private readonly List<int> _floors = new(8);

    // The front walls touched now: a foot may come to rest on one's top (see CheckWallTops).
    private readonly List<Collider> _walls = new(4);

    // The undersides touching the runner's head now (see IsHeadAgainstCeiling).
    private readonly List<Collider> _ceilings = new(2);
    private Collider? _collider;
    private bool _enableCollide = true;

    public IReadOnlyList<int> Floors => _floors;

    public bool EnableCollide => _enableCollide;

    /// <summary>
    /// A piece's underside touches the runner's head: the physics counts bodies closer than its skin (0.08 world
    /// units) as touching, so a runner standing with its head that close under a slab cannot rise off its floor.
    /// </summary>
    public bool IsHeadAgainstCeiling => _ceilings.Count > 0;

    protected override void Awake()
    {
        _player = GetComponent<Player>()!;
        _collider = GetComponent<Collider>();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.ContactFilter = this;
        }

        var game = GameManager.Instance!;
        game.onGameStart += StartGame;
        game.onGameEnd += EndGame;
    }

    public void StartGame()
    {
        // The runner starts on the ground, already recorded; its landing was refused as it starts grounded.
        if (_floors.Count > 0)
        {
            Log.Info(string.Format(LOG_START_WITH_FLOOR, _floors[0]));
        }
    }

    public void EndGame(bool success) => _enableCollide = false;

    protected override void FixedUpdate()
    {
        if (_enableCollide && _walls.Count > 0)
        {
            CheckWallTops();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_enableCollide)
        {
            return;
        }

        switch (collision.GameObject.Tag)
        {
            case TagName.FLOOR:
                LandOnFloor(collision, isLift: false, needFragmentScatter: true);
                break;
            case TagName.WALL:
                _walls.Add(collision.Collider);
                _player.OnCollideToWall();
                break;
            case TagName.CEIL:
                _ceilings.Add(collision.Collider);
                _player.OnCollideToCeil();
                break;
            case TagName.BLOCK_FLOOR:
                LandOnFloor(collision, isLift: false, needFragmentScatter: false);
                PieceOf<Block>(collision)?.SetUnbreakable();
                break;
            case TagName.BLOCK_WALL:
                // Running into a block's front spares it from breaking, without a bump.
                _walls.Add(collision.Collider);
                PieceOf<Block>(collision)?.SetUnbreakable();
                break;
            case TagName.BLOCK_CEIL:
                PieceOf<Block>(collision)?.Broken();
                break;
            case TagName.STONE_FLOOR:
            case TagName.SEESAW:
                LandOnFloor(collision, isLift: false, needFragmentScatter: false);
                break;
            case TagName.LIFT:
                LandOnFloor(collision, isLift: true, needFragmentScatter: false);
                if (PieceOf<Lift>(collision) is { } lift && !lift.IsBootedUp())
                {
                    lift.BootUp();
                }

                break;
            case TagName.TRIANGLE:
            case TagName.SPIKE:
                _player.OnCollideToEnemy();
                break;
            case TagName.BOMB:
                PieceOf<Bomb>(collision)?.Explosion();
                _player.OnCollideToEnemy();
                break;
            case TagName.MISSILE:
                PieceOf<Missile>(collision)?.Explosion();
                _player.OnCollideToEnemy();
                break;
            case TagName.GOAL:
                if (PieceOf<Goal>(collision) is { } goal)
                {
                    _player.OnCollideToGoal(goal);
                }

                break;
            case TagName.RECOVERY:
                if (PieceOf<Recovery>(collision) is { } recovery)
                {
                    _player.OnCollideToRecovery(recovery.Transform.Position);
                }

                break;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!_enableCollide)
        {
            return;
        }

        var tag = collision.GameObject.Tag;
        if (tag is TagName.WALL or TagName.BLOCK_WALL)
        {
            _walls.Remove(collision.Collider);
            return;
        }

        if (tag == TagName.CEIL)
        {
            _ceilings.Remove(collision.Collider);
            return;
        }

        if (!IsFloorTag(tag))
        {
            return;
        }

        var floor = collision.GameObject.GetComponentInParent<Floor>();
        if (floor is null)
        {
            Log.Info(LOG_NOT_A_FLOOR);
            return;
        }

        if (!_floors.Remove(floor.floorID))
        {
            Log.Info(string.Format(LOG_NOT_LANDED, floor.floorID));
            return;
        }

        if (_floors.Count == 0)
        {
            _player.OnLeaveFromFloor();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_enableCollide)
        {
            return;
        }

        var volume = other.GameObject;
        switch (volume.Tag)
        {
            case TagName.COIN:
                volume.GetComponentInParent<Coin>()?.Acquired();
                break;
            case TagName.TROPHY:
                volume.GetComponentInParent<Trophy>()?.Acquired();
                break;
            case TagName.TRAMPOLINE:
                var rot = 0f;
                if (volume.GetComponentInParent<Trampoline>() is { } trampoline)
                {
                    trampoline.Expand();
                    rot = trampoline.Transform.EulerAnglesWorld.Z;
                }

                _player.OnCollideToTrampoline(rot);
                break;
            case TagName.GOAL:
                // The goal's approach volume.
                _player.OnGoalEntered();
                break;
            case TagName.TUTORIAL:
                volume.GetComponentInParent<Tutorial>()?.ShowNavigationMessage();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_enableCollide || other.GameObject.Tag != TagName.TUTORIAL)
        {
            return;
        }

        other.GameObject.GetComponentInParent<Tutorial>()?.HideNavigationMessage();
    }

    /// <summary>
    /// Records the floor and asks the runner to land; the runner may refuse (take-off window, already standing)
    /// but the floor stays recorded. The contact normal decides only whether the foot fragments show.
    /// </summary>
    private void LandOnFloor(Collision collision, bool isLift, bool needFragmentScatter)
    {
        var floor = collision.GameObject.GetComponentInParent<Floor>();
        if (floor is null)
        {
            Log.Info(LOG_NOT_A_FLOOR);
            return;
        }

        if (_floors.Contains(floor.floorID))
        {
            Log.Info(string.Format(LOG_ALREADY_LANDED, floor.floorID));
            return;
        }

        var normal = LandingNormal(collision);
        _floors.Add(floor.floorID);
        _player.OnCollideToFloorUpperSurface(isLift, needFragmentScatter && normal.Y > MathF.Abs(normal.X));
    }

    /// <summary>
    /// A piece's front is a wall under its top slab. A runner pressed against the front whose foot comes down
    /// just above the wall's top rests on that seam, a ledge inside the piece that nobody can see, and would run
    /// in place there for ever; it steps up onto the piece's top instead.
    /// </summary>
    private void CheckWallTops()
    {
        if (_collider is null || MathF.Abs(_player.Rig.Velocity.Y) > RESTING_SPEED)
        {
            return;
        }

        var feetY = _collider.Bounds.Min.Y;
        for (var i = 0; i < _walls.Count; i++)
        {
            var wall = _walls[i];

            // Every piece with a front wall has its root at its front-top corner.
            if (wall.Enabled && feetY >= wall.Bounds.Max.Y && wall.GameObject.GetComponentInParent<Floor>() is { } piece)
            {
                _player.OnCaughtOnWallTop(piece.Transform.Position.Y - feetY);
                return;
            }
        }
    }

    /// <summary>
    /// A runner on its feet meets the side of a piece whose top is no higher than its feet: a seam between two
    /// floors laid level, or a step lower than the physics skin. Only the skins touch there, at the corner of the
    /// piece, yet the contact pushes straight back along the run and would stop the runner dead on flat ground for
    /// ever. It does not push: the runner runs on at its speed, onto the next top. A top higher than the feet is a
    /// wall and stays one. Asked by the physics inside its step.
    /// </summary>
    public bool KeepContact(Collider self, Collider other, ContactPoint contact)
    {
        var normal = contact.Normal;
        if (!_enableCollide || !_player.PhysicsLogic.isLanding || MathF.Abs(normal.X) <= MathF.Abs(normal.Y))
        {
            return true;
        }

        return other.Bounds.Max.Y > self.Bounds.Min.Y;
    }

    private static Vector3 LandingNormal(Collision collision)
    {
        // A contact has at most two points; copied so the choice can be made on plain values.
        Span<ContactPoint> points = stackalloc ContactPoint[2];
        var count = Math.Min(collision.ContactCount, points.Length);
        for (var i = 0; i < count; i++)
        {
            points[i] = collision.GetContact(i);
        }

        return ChooseLandingNormal(points[..count]);
    }

    /// <summary>
    /// The first point's normal; when a multi-point contact's first normal points down, the first later point
    /// whose normal points up, or more sideways than up, is taken instead. Zero without points.
    /// </summary>
    internal static Vector3 ChooseLandingNormal(ReadOnlySpan<ContactPoint> points)
    {
        if (points.Length == 0)
        {
            return Vector3.Zero;
        }

        var normal = points[0].Normal;
        if (points.Length >= 2 && normal.Y < 0)
        {
            Log.Info(LOG_MULTI_CONTACT);
            for (var i = 1; i < points.Length; i++)
            {
                var m = points[i].Normal;
                if (m.Y > 0 || MathF.Abs(m.X) > m.Y)
                {
                    normal = m;
                    break;
                }
            }
        }

        return normal;
    }

    private static bool IsFloorTag(string tag) =>
        tag is TagName.FLOOR or TagName.BLOCK_FLOOR or TagName.STONE_FLOOR or TagName.LIFT or TagName.SEESAW;

    /// <summary>A stage piece's behaviour, looked up from the collider's own object and then its ancestors.</summary>
    private static T? PieceOf<T>(Collision collision) where T : class => collision.Collider.GameObject.GetComponentInParent<T>();
}
