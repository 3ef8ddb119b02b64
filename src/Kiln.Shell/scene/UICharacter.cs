using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// The walking four-direction figure on a UI screen: like a map character, but it moves its UI node in
/// three dimensions and carries a move's overshoot into the next, so a chain of moves keeps its pace.
/// </summary>
public partial class UICharacter : Component
{
    public CharacterData? character;
    public Status status = Status.Down;
    public Action? onFinish;
    public Transform? m_Trans;
    public Vector3 m_MoveSpeed;
    public Vector3 m_MoveTarget;
    public float m_SmoothTime;
    public float m_MoveTime;
    public bool m_IsMoving;

    public bool IsMoving => m_IsMoving;

    public Status Direction
    {
        get => status;
        set => SetStatus(value);
    }

    private Transform Own => m_Trans ??= Transform;

    protected override void Awake()
    {
        m_Trans = Transform;
        if (character is not null) InitData(character);
    }

    /// <summary>Takes <paramref name="data"/> as the frames and shows the current facing's row.</summary>
    public void InitData(CharacterData? data)
    {
        character = data;
        if (data is null || EngineObject.IsNull(data)) return;
        ShowFrames(data.GetSprites((int)status));
    }

    public Status CalculateStatus(Vector3 dir) => CharacterAnimation.Facing(dir);

    public void SetStatus(Status val)
    {
        if (val == status) return;
        status = val;
        if (character is not null && !EngineObject.IsNull(character)) ShowFrames(character.GetSprites((int)val));
    }

    /// <summary>Moves to <paramref name="target"/> (x, y and z) at <paramref name="speed"/>; a speed that is not
    /// a positive number is refused with a warning.</summary>
    public void MoveTo(Vector3 target, float speed)
    {
        var p = Own.LocalPosition;
        var delta = new Vector3(target.X - p.X, target.Y - p.Y, target.Z);
        float d = delta.Length();
        if (!(d > 0))
        {
            onFinish?.Invoke();
            return;
        }
        if (!(speed > 0) || float.IsNaN(speed))
        {
            Util.LogWarning($"UICharacter on '{Node.Name}': a move at speed {speed} is refused; the speed must be above 0.");
            m_IsMoving = false;
            return;
        }
        var dir = delta / d;
        SetStatus(CalculateStatus(dir));
        m_MoveTarget = target;
        m_MoveSpeed = dir * speed;
        m_MoveTime = float.IsPositiveInfinity(speed) ? 0 : d / speed;
        m_IsMoving = true;
    }

    public void Stop() => m_IsMoving = false;

    protected override void Update() => UpdateFrame(Time.UnscaledDeltaTime);

    public void UpdateFrame(float deltaTime)
    {
        if (!m_IsMoving) return;
        // The overshoot of the last move counts toward this one (once).
        float dt = deltaTime + m_SmoothTime;
        m_SmoothTime = 0;
        m_MoveTime -= dt;
        if (m_MoveTime <= 0)
        {
            Own.LocalPosition = m_MoveTarget;
            m_SmoothTime = -m_MoveTime;
            m_IsMoving = false;
            onFinish?.Invoke();
        }
        else
        {
            Own.LocalPosition += m_MoveSpeed * dt;
        }
    }

    private partial void ShowFrames(List<Sprite> frames);
}
