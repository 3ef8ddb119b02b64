using System.Numerics;

namespace Kiln.Shell.Scene;

/// <summary>Another player's character on the map: it walks a list of points on its own.</summary>
public class PlayerCharacterAnimation : CharacterAnimation
{
    public List<Vector3>? mPath;
    public int mIndex;
    public float mSpeed;

    /// <summary>Walks <paramref name="path"/> point by point at <paramref name="speed"/>; a first point at the
    /// current position finishes at once and the walk goes on. <see cref="CharacterAnimation.onFinish"/> is called
    /// after the last point.</summary>
    public void MovePath(List<Vector3>? path, float speed)
    {
        mPath = path;
        mIndex = 0;
        mSpeed = speed;
        if (path is { Count: > 0 }) MoveTo(path[0], speed);
    }

    protected override void FinishMove()
    {
        if (mPath is not null && mIndex < mPath.Count - 1)
        {
            mIndex++;
            MoveTo(mPath[mIndex], mSpeed);
        }
        else
        {
            base.FinishMove();
        }
    }
}
