using System.Globalization;
using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Loading;
using Emberfist.Profile;

namespace Emberfist.Map;

/// <summary>The level map: node states, the camera that follows the finger between two limits, and level start.</summary>
public sealed class ManagerLevel : Component
{
    /// <summary>Half the view's height in world units, which the clamp takes the map camera to have.</summary>
    public const float ViewHalfHeight = 2.7f;

    // Keyboard and wheel panning, for a desk without a touch screen.
    private const float KeyPanSpeed = 9f;
    private const float WheelStep = 1.2f;

    // A point of the screen where only the map is drawn when nothing covers it.
    private static readonly Vector2 MapCentre = new(Screen.Width / 2f, Screen.Height / 2f + 60f);

    public static ManagerLevel? instance => InstanceSlot.Of<ManagerLevel>();

    public bool UnlockCam;
    public Vector3 FirstPos;
    public required Sprite Lock;
    public required Sprite UnLock;
    public required Sprite LockMusty;
    public required Sprite UnLockMusty;
    public required Transform HeadLimit;
    public required Transform LastLimit;
    public required GameObject mainCamera;
    public required GameObject Musty;
    public int[] statusLevel = [];

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Start() => Init();

    public void Init()
    {
        statusLevel = new int[Transform.ChildCount];
        for (var i = 0; i < InformationBossLevel.LevelCount; i++)
        {
            var node = Transform.GetChild(i);
            var n = i + 1;
            var special = n % 5 == 0;
            var look = node.GameObject.GetComponent<SpriteRenderer>()!;
            if (i < GameManager.LevelUnlock)
            {
                statusLevel[i] = 1;
                look.Sprite = special ? UnLockMusty : UnLock;
                var badge = node.GetChild(0);
                badge.GameObject.SetActive(true);
                badge.GetChild(0).GameObject.GetComponent<WorldText>()!.Text = n.ToString(CultureInfo.InvariantCulture);
                if (i == GameManager.LevelUnlock - 1)
                {
                    Musty.Transform.SetParent(node, worldPositionStays: false);
                    Musty.Transform.LocalPosition = Vector3.Zero;
                    var cam = mainCamera.Transform.Position;
                    mainCamera.Transform.Position = new Vector3(node.Position.X, cam.Y, cam.Z);
                }
            }
            else
            {
                // A locked node is no place for the keys to stop.
                if (node.GameObject.GetComponent<Focusable>() is { } focus) focus.Skip = true;
                statusLevel[i] = 0;
                look.Sprite = special ? LockMusty : Lock;
            }
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        var cam = mainCamera.Transform;
        var view = mainCamera.GetComponent<Camera>()!;

        // A press that began on a button, a panel or an overlay is not a press on the map.
        if (input.PointerWentDown && !World.UI.PressBeganOverUI)
        {
            UnlockCam = true;
            FirstPos = view.ScreenToWorld(new Vector3(input.PointerPosition, 0f));
        }
        if (input.PointerHeld && UnlockCam)
        {
            var p = view.ScreenToWorld(new Vector3(input.PointerPosition, 0f));
            var c = cam.Position;
            cam.Position = new Vector3(c.X + (FirstPos.X - p.X), c.Y, c.Z);
            FirstPos = view.ScreenToWorld(new Vector3(input.PointerPosition, 0f));
        }
        if (input.PointerReleased) UnlockCam = false;

        // Wheel and keys pan only while the map itself is in front: not under the loading overlay or an ad.
        var pan = 0f;
        if (World.UI.Raycast(MapCentre) is null)
        {
            pan = -input.Wheel * WheelStep;
            if (input.IsKeyDown(Key.A)) pan -= KeyPanSpeed * Time.UnscaledDeltaTime;
            if (input.IsKeyDown(Key.D)) pan += KeyPanSpeed * Time.UnscaledDeltaTime;
        }
        if (pan != 0f) cam.Position += new Vector3(pan, 0f, 0f);
        FollowFocus(cam);

        Clamp(cam);
    }

    // The arrows move the focus from node to node; the map scrolls so the focused node stays in view.
    private void FollowFocus(Transform cam)
    {
        if (!World.UI.Focus.RingVisible || World.UI.Focus.Current is not { } focus || focus.Transform.Parent != Transform) return;
        var h = ViewHalfHeight * ((float)Screen.Width / Screen.Height);
        const float margin = 2f;
        var x = focus.Transform.Position.X;
        var c = cam.Position;
        if (x < c.X - h + margin) cam.Position = c with { X = x + h - margin };
        else if (x > c.X + h - margin) cam.Position = c with { X = x - h + margin };
    }

    private void Clamp(Transform cam)
    {
        var h = ViewHalfHeight * ((float)Screen.Width / Screen.Height);
        var c = cam.Position;
        if (c.X - h < HeadLimit.Position.X) cam.Position = c = new Vector3(HeadLimit.Position.X + h, c.Y, -10f);
        if (c.X + h > LastLimit.Position.X) cam.Position = new Vector3(LastLimit.Position.X - h, c.Y, -10f);
    }

    public void LoadLevel(int Level)
    {
        if (Level >= GameManager.LevelUnlock) return;
        GameManager.LevelSelect = Level;
        LoadingOverlay.LoadTimed(SceneIndex.Battle);
    }
}
