using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Physics2D;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// The player's character. Besides walking segments it moves freely in a direction while each next
/// position passes the walkability check (<see cref="onVerify"/>), reports its steps to the scripts
/// every <see cref="Tick"/> seconds for sending to the server, reports stops, and reports the named
/// trigger areas ("door_12": "door" and "12") it enters and leaves. Its time is the calendar clock
/// (<see cref="Util.GetTime"/>), so that the times it reports are the ones it moved by.
/// </summary>
public class MainCharacterAnimation : CharacterAnimation
{
    /// <summary>Free movement is checked in pieces of at most this many units, so a long frame cannot
    /// step over a blocked cell.</summary>
    private const float MaxFreeStep = 0.25f;

    public Action<Vector3, Vector3, double, int>? onNextStep;
    public Action<int, Vector3, double>? onStopStep;
    public Action<string, string>? onEnterTrigger;
    public Action<string, string>? onExitTrigger;
    public Func<Vector3, bool>? onVerify;
    public Action? onUpdate;
    public float Tick = 0.5f;
    public Vector3 m_Offset = new(0.8f, 0.8f, 0);
    public float m_NextTick;
    public bool m_IsStart;
    public bool m_IsDirect;
    public Vector3 m_Position;
    public long m_LastTime;

    /// <summary>The character's position (z always 0); setting it moves the node there.</summary>
    public override Vector3 Position
    {
        get => m_Position;
        set
        {
            m_Position = new Vector3(value.X, value.Y, 0);
            Own.LocalPosition = m_Position;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        var p = Transform.LocalPosition;
        m_Position = new Vector3(p.X, p.Y, 0);
        m_LastTime = Util.GetTime();
    }

    /// <summary>Walks a segment from the stored position; ends free movement without a stop report.</summary>
    public override void MoveTo(Vector3 target, float speed)
    {
        m_IsStart = true;
        m_IsDirect = false;
        BeginMove(m_Position, target, speed);
    }

    /// <summary>Starts free movement with velocity <paramref name="dir"/> × <paramref name="speed"/>.</summary>
    public void MoveDirect(Vector3 dir, float speed)
    {
        SetStatus(CalculateStatus(dir));
        m_MoveSpeed = new Vector3(dir.X, dir.Y, 0) * speed;
        m_IsStart = true;
        m_IsDirect = true;
        m_IsMoving = false;
    }

    /// <summary>Ends free movement, with a stop report, when it is under way.</summary>
    public void StopDirect()
    {
        if (!m_IsDirect) return;
        m_IsDirect = false;
        StopReport();
    }

    /// <summary>Ends the segment and reports the stop.</summary>
    public override void Stop()
    {
        m_IsMoving = false;
        StopReport();
    }

    protected override void Update()
    {
        long now = Util.GetTime();
        // The clock may jump (a stall, a changed system time): a step is never backwards nor longer
        // than the engine's longest frame.
        float dt = Math.Clamp((now - m_LastTime) * 0.001f, 0f, FrameTime.MaxDelta);
        m_LastTime = now;
        if (m_IsMoving)
        {
            if (m_IsStart)
            {
                m_IsStart = false;
                m_LastTime = now;
                PathReport();
                return;
            }
            UpdateFrame(dt);
            m_NextTick += dt;
            if (m_NextTick >= Tick) PathReport();
        }
        else if (m_IsDirect)
        {
            if (m_IsStart)
            {
                m_IsStart = false;
                m_LastTime = now;
                FreeReport();
                return;
            }
            MoveFreely(dt);
            m_NextTick += dt;
            if (m_IsDirect && m_NextTick >= Tick) FreeReport();
        }
        else
        {
            return;
        }
        onUpdate?.Invoke();
    }

    private void MoveFreely(float dt)
    {
        var step = m_MoveSpeed * dt;
        int pieces = Math.Max(1, (int)MathF.Ceiling(new Vector2(step.X, step.Y).Length() / MaxFreeStep));
        if (pieces > 64) pieces = 64;
        var piece = step / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var next = Position + piece;
            if (Verify(next) && Verify(next + m_Offset))
            {
                Position = next;
                continue;
            }
            m_IsDirect = false;
            StopReport();
            return;
        }
    }

    private bool Verify(Vector3 p) => onVerify is null || onVerify(p);

    private void PathReport()
    {
        if (!m_IsMoving) return;
        var from = Position;
        float a = Tick + 0.5f;
        var to = m_MoveTime > a ? from + a * m_MoveSpeed : m_MoveTarget;
        onNextStep?.Invoke(from, to, m_LastTime, 0);
        m_NextTick = 0;
    }

    private void FreeReport()
    {
        if (!m_IsDirect) return;
        onNextStep?.Invoke(Position, Position, m_LastTime, 1);
        m_NextTick = 0;
    }

    private void StopReport()
    {
        onStopStep?.Invoke((int)Direction, Position, Util.GetTime());
        m_NextTick = 0;
    }

    protected override void OnEnterTrigger(Collider2D other)
    {
        base.OnEnterTrigger(other);
        if (onEnterTrigger is { } f && Split(other.Node.Name) is var (a, b)) f(a, b);
    }

    protected override void OnExitTrigger(Collider2D other)
    {
        base.OnExitTrigger(other);
        if (onExitTrigger is { } f && Split(other.Node.Name) is var (a, b)) f(a, b);
    }

    /// <summary>The first two parts of a name cut at every "_" ("door_12" gives door and 12; "a_" gives a and
    /// an empty string); null for a name without "_".</summary>
    internal static (string, string)? Split(string name)
    {
        if (!name.Contains('_', StringComparison.Ordinal)) return null;
        var parts = name.Split('_');
        return (parts[0], parts[1]);
    }
}
