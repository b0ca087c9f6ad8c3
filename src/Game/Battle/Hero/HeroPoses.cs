using System.Numerics;

namespace Emberfist.Battle.Hero;

internal enum Face { Calm, Shout, Focus, Hurt }

/// <summary>
/// Where a hero's joints go in one frame, in figure space (x forward, y up, feet on y = 0, about 150 px tall).
/// Elbows and knees are solved from hands and feet, so a pose only names the ends of the limbs.
/// </summary>
internal struct Pose
{
    public float HipX, HipY, Lean, HeadTilt;
    public Vector2 FootF, FootB, HandF, HandB;
    public bool OpenF, OpenB;
    public float GlowF, GlowB;
    public Face Face;
    public float Aura;
    public float Wind;
    public Vector2 Charge;
    public float ChargeSize;

    /// <summary>Arm length factor; victory silhouettes stretch to throw fists clear of the big head.</summary>
    public float Reach;

    public static Pose Idle(int f)
    {
        var bob = f switch { 1 => -1f, 2 => -2f, 3 => -1f, _ => 0f };
        return new Pose
        {
            HipX = 0,
            HipY = 47 + bob,
            Lean = 0.07f,
            HeadTilt = 0.02f * bob,
            FootF = new(13, 0),
            FootB = new(-13, 0),
            HandF = new(27, 72 + bob * 1.4f),
            HandB = new(17, 82 + bob * 1.2f),
            Face = Face.Calm,
        };
    }

    public static Pose Walk(int f)
    {
        var ph = f / 4f * MathF.Tau;
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        return new Pose
        {
            HipX = 2,
            HipY = 47 - MathF.Abs(s) * 2.5f,
            Lean = 0.14f,
            FootF = new(3 + s * 15, MathF.Max(0, c) * 7),
            FootB = new(-1 - s * 15, MathF.Max(0, -c) * 7),
            HandF = new(22 - s * 5, 76 + s * 3),
            HandB = new(10 + s * 5, 84 - s * 2),
            Face = Face.Calm,
        };
    }

    public static Pose Cast(int k) => k switch
    {
        // Punch-shot: lunge, front fist thrown straight out, back fist chambered at the hip.
        0 => new Pose
        {
            HipX = 2,
            HipY = 43,
            Lean = 0.22f,
            FootF = new(24, 0),
            FootB = new(-20, 0),
            HandF = new(54, 88),
            HandB = new(-8, 60),
            GlowF = 1f,
            Face = Face.Shout,
        },
        // Two-hand double shot: both palms out, one high and one low.
        1 => new Pose
        {
            HipX = 2,
            HipY = 44,
            Lean = 0.14f,
            FootF = new(20, 0),
            FootB = new(-18, 0),
            HandF = new(50, 96),
            HandB = new(46, 70),
            OpenF = true,
            OpenB = true,
            GlowF = 0.8f,
            GlowB = 0.8f,
            Face = Face.Shout,
        },
        // Laser: arms locked forward, palms stacked at chest height.
        2 => new Pose
        {
            HipX = 0,
            HipY = 45,
            Lean = 0.1f,
            FootF = new(21, 0),
            FootB = new(-21, 0),
            HandF = new(50, 84),
            HandB = new(47, 86),
            OpenF = true,
            OpenB = true,
            GlowF = 1f,
            Face = Face.Focus,
        },
        // Beam charge: deep crouch, both hands forward and low around a growing ball.
        3 => new Pose
        {
            HipX = -2,
            HipY = 37,
            Lean = 0.3f,
            FootF = new(26, 0),
            FootB = new(-26, 0),
            HandF = new(44, 66),
            HandB = new(41, 55),
            OpenF = true,
            OpenB = true,
            Face = Face.Shout,
            Charge = new(52, 60),
            ChargeSize = 11,
            Aura = 0.25f,
        },
        // Overhead orb: arms in a wide V above the head.
        _ => new Pose
        {
            HipX = 0,
            HipY = 46,
            Lean = -0.06f,
            HeadTilt = 0.12f,
            FootF = new(15, 0),
            FootB = new(-15, 0),
            HandF = new(26, 118),
            HandB = new(-14, 118),
            OpenF = true,
            OpenB = true,
            Face = Face.Shout,
            Charge = new(6, 146),
            ChargeSize = 12,
            Aura = 0.2f,
        },
    };

    public static Pose Gong() => new()
    {
        HipX = 0,
        HipY = 42,
        Lean = 0f,
        HeadTilt = 0.1f,
        FootF = new(23, 0),
        FootB = new(-23, 0),
        HandF = new(25, 50),
        HandB = new(-21, 50),
        Face = Face.Shout,
        Aura = 1f,
        Wind = 1f,
    };

    public static Pose Hurt() => new()
    {
        HipX = -4,
        HipY = 45,
        Lean = -0.36f,
        HeadTilt = -0.2f,
        FootF = new(18, 9),
        FootB = new(-12, 0),
        HandF = new(-8, 100),
        HandB = new(-30, 80),
        OpenF = true,
        OpenB = true,
        Face = Face.Hurt,
        Wind = -0.5f,
    };

    /// <summary>Head and shoulders for the roster portrait: arms down, out of the face.</summary>
    public static Pose Portrait() => new()
    {
        HipX = 0,
        HipY = 47,
        Lean = 0.04f,
        FootF = new(12, 0),
        FootB = new(-12, 0),
        HandF = new(22, 54),
        HandB = new(-16, 54),
        Face = Face.Calm,
    };

    public static Pose Win(int k) => k switch
    {
        // Fist thrown up past the head, the other on the hip.
        0 => new Pose
        {
            HipX = 0,
            HipY = 47,
            Lean = -0.04f,
            HeadTilt = 0.15f,
            FootF = new(14, 0),
            FootB = new(-14, 0),
            HandF = new(36, 136),
            HandB = new(-18, 58),
            Face = Face.Shout,
            Wind = 0.6f,
            Reach = 1.45f,
        },
        1 => new Pose
        {
            HipX = 0,
            HipY = 48,
            Lean = 0f,
            HeadTilt = 0.2f,
            FootF = new(17, 0),
            FootB = new(-17, 0),
            HandF = new(44, 132),
            HandB = new(-40, 130),
            Face = Face.Shout,
            Wind = 0.8f,
            Reach = 1.45f,
        },
        _ => new Pose
        {
            HipX = 0,
            HipY = 47,
            Lean = -0.05f,
            FootF = new(16, 0),
            FootB = new(-16, 0),
            HandF = new(16, 58),
            HandB = new(-17, 58),
            Face = Face.Calm,
            Wind = 0.4f,
        },
    };
}
