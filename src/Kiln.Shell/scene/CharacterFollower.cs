using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Shell.Scene;

/// <summary>
/// Keeps a companion (a pet) <see cref="distance"/> behind its <see cref="leader"/>: each frame (game
/// time) it heads for the point behind the leader's back and faces the way it goes; within 0.1 of it,
/// it rests.
/// </summary>
public class CharacterFollower : Component
{
    public CharacterAnimation? leader;
    public float distance = 1f;
    public float speed = 5f;
    public Transform? mTrans;
    public CharacterAnimation? mAnim;
    public Vector3 mMoveSpeed;
    public Vector3 mMoveTarget;
    public float mMoveTime;
    public bool mIsMoving;

    protected override void Start()
    {
        mTrans = Transform;
        mAnim = GetComponent<CharacterAnimation>();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of following, <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        mTrans ??= Transform;
        if (leader is not null && !EngineObject.IsNull(leader))
        {
            var lp = leader.Transform.LocalPosition;
            var target = leader.status switch
            {
                Status.Down => lp with { Y = lp.Y + distance },
                Status.Left => lp with { X = lp.X + distance },
                Status.Right => lp with { X = lp.X - distance },
                Status.Up => lp with { Y = lp.Y - distance },
                _ => lp,
            };
            var pos = mTrans.LocalPosition;
            var gap = new Vector2(target.X - pos.X, target.Y - pos.Y);
            float d = gap.Length();
            if (d <= 0.1f)
            {
                mIsMoving = false;
                return;
            }
            var dir = new Vector3(gap / d, 0);
            if (mAnim is not null && !EngineObject.IsNull(mAnim)) mAnim.SetStatus(mAnim.CalculateStatus(dir));
            mMoveTarget = new Vector3(target.X, target.Y, 0);
            mMoveSpeed = dir * speed;
            // The time to cover the gap itself: timing the move by the follow distance overshoots a
            // nearer target, and the follower then swings back and forth around it.
            mMoveTime = speed > 0 ? d / speed : 0;
            mIsMoving = speed > 0;
        }
        if (!mIsMoving) return;
        mMoveTime -= dt;
        if (mMoveTime <= 0)
        {
            mTrans.LocalPosition = mMoveTarget;
            mIsMoving = false;
        }
        else
        {
            mTrans.LocalPosition += mMoveSpeed * dt;
        }
    }
}
