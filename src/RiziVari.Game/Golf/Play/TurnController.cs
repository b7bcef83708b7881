/*
 * Holds the shared state of the hole in play and the entry points of the power-ups. The ball, the
 * current turn and the two armed flags are static, so buttons and indicators reach them without a
 * controller instance. A power-up call checks the ball, acts on it and then raises its event; the
 * hole routine spends the armed flags at the next putt. Offers travel the other way, from
 * UpdatePowerUpState through RaiseCanUse to the buttons.
 */
using System.Numerics;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Play;

/// <summary>
/// Runs one player's turn on one hole (TurnController.Hole.cs) and holds the public state of the hole
/// in play. The stroke arithmetic and gesture reading are in TurnController.Input.cs.
/// </summary>
public sealed partial class TurnController : Behaviour
{
    /// <summary>
    /// Picked by the armed flags: none gives putter, chip wedge, long powerPutter, both powerWedge.
    /// A missing club yields no stroke.
    /// </summary>
    public ClubSettings? putter, wedge, powerPutter, powerWedge;
    /// <summary>
    /// Scaled by 40 / depth of the ball in view: 5.5 at depth 40, 11 at depth 20.
    /// </summary>
    public float inputSensitivityScalar = 5.5f;
    /// <summary>
    /// In stroke speed, not pixels; anything slower gives no stroke.
    /// </summary>
    public float deadZone = 5f;
    /// <summary>
    /// The speed of a stroke that just reaches the dead zone. With the defaults, 5 becomes 2 and 20
    /// becomes 17.
    /// </summary>
    public float minStrokePower = 2f;
    public Club? club;
    public Graphic? touchIndicator;
    public SceneObject? placeBallHelpingHand;
    public SceneObject? swingHelpingHand;
    public float strokeHelpTime = 5f;

    internal InputState inputState;
    internal bool zooming;
    /// <summary>
    /// Valid only while zooming is true. The first frame of a gesture just stores it, so the zoom
    /// does not jump.
    /// </summary>
    internal float lastSeparation;
    internal float strokeHelpTimer;
    internal SceneObject? strokeHelpingHandInstance;
    internal int tapCount;
    internal float tapTimer;
    /// <summary>
    /// Frame of the latest press, which limits DoubleTapFrame to that one frame.
    /// </summary>
    internal int tapFrame;
    internal Vector3 firstCameraMovePoint;

    private static bool isTakingTurn;
    private static string currentHoleId = "";

    public static BallPhysics? ballPhysics;

    /// <summary>The turn the hole routine plays or last played; the hole's display reads it.</summary>
    public static Turn? CurrentTurn { get; private set; }
    public static bool chipShot;
    public static bool longShot;

    public static event Action? onShotBegin;
    public static event Action? onShotEnd;
    public static event Action<BallPhysics>? onBallPlaced;
    public static event Action? onDoubleTap;
    public static event Action? onMulliganActivated;
    public static event Action? onChipShotActivated;
    public static event Action? onLongShotActivated;
    public static event Action? onMagnetActivated;
    public static event Action<bool>? onCanMulligaUpdated;
    public static event Action<bool>? onCanChipShotUpdated;
    public static event Action<bool>? onCanMagnetUpdated;
    public static event Action<bool>? onCanLongShotUpdated;

    static TurnController() => Engine.ResetHooks += ClearStatics;

    public static bool IsTakingTurn
    {
        get => isTakingTurn;
        private set => isTakingTurn = value;
    }

    public static string CurrentHoleId
    {
        get => currentHoleId;
        private set => currentHoleId = value ?? "";
    }

    /// <summary>
    /// The buttons charge this price, and the pass-and-play HUD check compares the player's coins
    /// with it.
    /// </summary>
    public static int PowerUpCost => DebugRizivari.TestLevelModeEnabled ? 0 : 50;

    public InputState CurrentInputState => inputState;

    /// <summary>
    /// Runs from the engine's reset hook. Static events would otherwise keep their subscribers, so
    /// the handlers are dropped along with the values.
    /// </summary>
    private static void ClearStatics()
    {
        isTakingTurn = false;
        currentHoleId = "";
        ballPhysics = null;
        CurrentTurn = null;
        chipShot = longShot = false;
        onTurnStart = null;
        onTurnComplete = null;
        onShotBegin = onShotEnd = onDoubleTap = null;
        onBallPlaced = null;
        onMulliganActivated = onChipShotActivated = onLongShotActivated = onMagnetActivated = null;
        onCanMulligaUpdated = onCanChipShotUpdated = onCanMagnetUpdated = onCanLongShotUpdated = null;
    }

    /// <summary>
    /// Clears the flags first, then withdraws the four offers by passing no turn. The ball, the
    /// current turn and the event subscribers stay.
    /// </summary>
    public static void Reset()
    {
        IsTakingTurn = false;
        longShot = false;
        chipShot = false;
        UpdatePowerUpState(null);
    }

    public static bool IsChipShotActive() => chipShot;

    public static bool IsLongShotActive() => longShot;

    public static bool IsMagnetActive() => ballPhysics.Exists() && ballPhysics!.MagnetActive;

    /// <summary>
    /// Does not go through CanArm, so a ball in motion can be taken back too; only a missing or
    /// holed ball is refused.
    /// </summary>
    public static void Mulligan()
    {
        if (!ballPhysics.Exists() || ballPhysics!.InHole) return;
        ballPhysics.MulliganAtLastLocation();
        onMulliganActivated?.Invoke();
    }

    public static void ChipShot()
    {
        if (!CanArm()) return;
        // Set before the event, so a handler that asks IsChipShotActive already gets true.
        chipShot = true;
        ballPhysics!.ChipShot();
        onChipShotActivated?.Invoke();
    }

    public static void LongShot()
    {
        if (!CanArm()) return;
        longShot = true;
        ballPhysics!.LongShot();
        onLongShotActivated?.Invoke();
    }

    public static void Magnet()
    {
        if (!CanArm()) return;
        // No flag is kept here: the ball holds the magnet's state, and IsMagnetActive asks it.
        ballPhysics!.Magnet();
        onMagnetActivated?.Invoke();
    }

    private static bool CanArm() => ballPhysics.Exists() && !ballPhysics!.InHole && !ballPhysics.InMotion;

    /// <summary>
    /// Restarts the hint countdown even when no hint is showing.
    /// </summary>
    public void CleanUpHelpingHand()
    {
        strokeHelpTimer = strokeHelpTime;
        if (strokeHelpingHandInstance.Exists()) SceneObject.Destroy(strokeHelpingHandInstance!);
        strokeHelpingHandInstance = null;
    }

    /// <summary>
    /// C# lets only the declaring class raise an event, so other classes of the assembly go through
    /// these two methods.
    /// </summary>
    internal static void RaiseShotBegin() => onShotBegin?.Invoke();

    internal static void RaiseShotEnd() => onShotEnd?.Invoke();

    private static void RaiseCanUse(bool mulligan, bool chip, bool magnet, bool longShotAvailable)
    {
        onCanMulligaUpdated?.Invoke(mulligan);
        onCanChipShotUpdated?.Invoke(chip);
        onCanMagnetUpdated?.Invoke(magnet);
        onCanLongShotUpdated?.Invoke(longShotAvailable);
    }
}
