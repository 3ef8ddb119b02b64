using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Physics2D;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// A four-direction map character that walks in straight segments at a constant speed: it faces the
/// way it moves and shows that facing's row of frames. Positions are local positions of its node (the
/// map's cells, one unit each). Moves run on real (unscaled) frame time. Touching a trigger collider
/// named "trigger" shows the character half transparent until it leaves.
/// </summary>
public partial class CharacterAnimation : Component, ITriggerHandler2D
{
    public CharacterData? character;
    public Status status = Status.None;
    public Action? onFinish;
    public Transform? m_Trans;
    public Vector3 m_MoveSpeed;
    public Vector3 m_MoveTarget;
    public float m_MoveTime;
    public bool m_IsMoving;

    /// <summary>True while a segment is being walked.</summary>
    public bool IsMoving => m_IsMoving;

    /// <summary>The character's local position.</summary>
    public virtual Vector3 Position
    {
        get => Own.LocalPosition;
        set => Own.LocalPosition = value;
    }

    /// <summary>The facing; setting it shows that facing's frames.</summary>
    public virtual Status Direction
    {
        get => status;
        set => SetStatus(value);
    }

    protected Transform Own => m_Trans ??= Transform;

    protected override void Awake()
    {
        m_Trans = Transform;
        if (character is not null) InitData(character);
    }

    /// <summary>Takes <paramref name="data"/> as the frames and, when set, shows row 0 facing down.</summary>
    public virtual void InitData(CharacterData? data)
    {
        character = data;
        if (data is null || EngineObject.IsNull(data)) return;
        ShowFrames(data.GetSprites(0));
        status = Status.Down;
    }

    /// <summary>Facing for a direction: x above 0.5 right, below -0.5 left, else y above 0.5 up, else down.</summary>
    public Status CalculateStatus(Vector3 dir) => Facing(dir);

    public static Status Facing(Vector3 dir)
    {
        if (dir.X > 0.5f) return Status.Right;
        if (dir.X < -0.5f) return Status.Left;
        return dir.Y > 0.5f ? Status.Up : Status.Down;
    }

    /// <summary>Shows the frames of <paramref name="val"/> when it differs from the current facing.</summary>
    public virtual void SetStatus(Status val)
    {
        if (val == status) return;
        if (character is not null && !EngineObject.IsNull(character)) ShowFrames(character.GetSprites((int)val));
        status = val;
    }

    /// <summary>
    /// Walks straight to <paramref name="target"/> at <paramref name="speed"/> units a second, on the map's
    /// plane (x and y; the node's depth is left alone). A target at the current position finishes at once.
    /// A speed that is not a positive number is refused with a warning and nothing moves.
    /// </summary>
    public virtual void MoveTo(Vector3 target, float speed) => BeginMove(Position, target, speed);

    private protected bool BeginMove(Vector3 from, Vector3 target, float speed)
    {
        var delta = new Vector2(target.X - from.X, target.Y - from.Y);
        float d = delta.Length();
        if (!(d > 0))
        {
            FinishMove();
            return false;
        }
        if (!(speed > 0) || float.IsNaN(speed))
        {
            Util.LogWarning($"{GetType().Name} on '{Node.Name}': a move at speed {speed} is refused; the speed must be above 0.");
            m_IsMoving = false;
            return false;
        }
        var dir = new Vector3(delta / d, 0);
        SetStatus(CalculateStatus(dir));
        m_MoveTarget = target;
        m_MoveSpeed = dir * speed;
        m_MoveTime = float.IsPositiveInfinity(speed) ? 0 : d / speed;
        m_IsMoving = true;
        return true;
    }

    /// <summary>Ends the segment without a callback.</summary>
    public virtual void Stop() => m_IsMoving = false;

    protected override void Update() => UpdateFrame(Time.UnscaledDeltaTime);

    /// <summary>One frame of walking: <paramref name="deltaTime"/> seconds.</summary>
    protected virtual void UpdateFrame(float deltaTime)
    {
        if (!m_IsMoving) return;
        m_MoveTime -= deltaTime;
        if (m_MoveTime <= 0)
        {
            Position = new Vector3(m_MoveTarget.X, m_MoveTarget.Y, Position.Z);
            m_IsMoving = false;
            FinishMove();
        }
        else
        {
            Position += m_MoveSpeed * deltaTime;
        }
    }

    /// <summary>Called when a move ends by arrival: calls <see cref="onFinish"/>.</summary>
    protected virtual void FinishMove() => onFinish?.Invoke();

    public void OnTriggerEnter2D(Collider2D other) => OnEnterTrigger(other);

    public void OnTriggerExit2D(Collider2D other) => OnExitTrigger(other);

    protected virtual void OnEnterTrigger(Collider2D other)
    {
        if (other.Node.Name == "trigger") SetAlpha(0.5f);
    }

    protected virtual void OnExitTrigger(Collider2D other)
    {
        if (other.Node.Name == "trigger") SetAlpha(1f);
    }

    /// <summary>The alpha of the figure and its shadow, their colours kept.</summary>
    public float Alpha { get; private set; } = 1f;

    public void SetAlpha(float val)
    {
        Alpha = val;
        ApplyAlpha(val);
    }

    /// <summary>Gives the frame animation the frames of one facing.</summary>
    private partial void ShowFrames(List<Sprite> frames);

    private partial void ApplyAlpha(float alpha);
}
