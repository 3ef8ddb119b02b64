using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Maps;
using Kiln.Engine.Physics2D;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// The controller of a walkable map, on the map's node. It owns the map's walkability grid (one local
/// unit per cell, cell (0, 0) at the node's origin), built from the cells painted in the
/// <see cref="block"/> tile map and then changed by scripts; it turns a tap on the map into a cell for
/// <see cref="onClickScene"/>, finds paths on the grid, walks <see cref="mainCharacter"/> along them,
/// keeps the characters of <see cref="mChrs"/> depth-sorted (z = y × 0.001), and makes the node tagged
/// "VirtualCamera" follow the main character inside the collider of this node.
/// </summary>
public partial class SceneController : Component
{
    private Vector2 _size;
    private Tilemap? _block;
    private bool _awake;

    public float SortingTime = 0.5f;
    public VirtualCamera? mVirtualCamera;
    public AStarGrid mAStar = new(0, 0);
    public List<GridCell> mPattern = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];
    public int mIndex;
    public List<Vector3> mPath = new();
    public List<Transform> mChrs = new();
    public float mDeltaTime;
    public MainCharacterAnimation? mainCharacter;
    public Action? onReady;
    public Action<int, int>? onClickScene;
    public float speed;

    private readonly List<GridCell> _cells = new();

    /// <summary>Columns and rows of the grid (each truncated to a whole number). Setting it builds the grid anew.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            _size = value;
            if (_awake) BuildGrid();
        }
    }

    /// <summary>The tile map whose painted cells are blocked. Setting it builds the grid anew.</summary>
    public Tilemap? block
    {
        get => _block;
        set
        {
            _block = value;
            if (_awake) BuildGrid();
        }
    }

    protected override void Awake()
    {
        _awake = true;
        BuildGrid();
    }

    /// <summary>A fresh grid of <see cref="size"/>, every cell of cost 1, then the painted cells of
    /// <see cref="block"/> blocked; the block map's node is switched off (it is never drawn).</summary>
    private void BuildGrid()
    {
        int cols = Clamp(_size.X), rows = Clamp(_size.Y);
        mAStar = new AStarGrid(cols, rows);
        if (_block is null || EngineObject.IsNull(_block)) return;
        var bounds = _block.CellBounds;
        for (int row = 0; row < bounds.Height; row++)
        {
            for (int col = 0; col < bounds.Width; col++)
            {
                int x = bounds.X + col, y = bounds.Y + row;
                if (_block.HasTile(x, y) && mAStar.Contains(x, y)) mAStar.Block(x, y);
            }
        }
        _block.Node.SetActive(false);
    }

    /// <summary>A copied map gets a grid of its own (built again from its size and block map) and its own lists.</summary>
    protected override void OnCloned(Component source)
    {
        mChrs = new List<Transform>(mChrs);
        mPath = new List<Vector3>(mPath);
        mPattern = new List<GridCell>(mPattern);
        if (source is SceneController s)
        {
            mAStar = new AStarGrid(s.mAStar.Columns, s.mAStar.Rows);
            for (int y = 0; y < s.mAStar.Rows; y++)
            {
                for (int x = 0; x < s.mAStar.Columns; x++)
                {
                    float c = s.mAStar.GetCost(x, y);
                    if (float.IsPositiveInfinity(c)) mAStar.Block(x, y);
                    else if (c != AStarGrid.DefaultCost) mAStar.SetCost(x, y, c);
                }
            }
        }
    }

    private static int Clamp(float v) => float.IsNaN(v) || v <= 0 ? 0 : v >= 16384 ? 16384 : (int)v;

    protected override void Start()
    {
        if (mainCharacter is null || EngineObject.IsNull(mainCharacter))
        {
            Util.LogError($"SceneController on '{Node.Name}': no main character was set before it started; taps still report cells, but nothing walks and the camera does not follow.");
        }
        else
        {
            mainCharacter.onFinish = OnNextMove;
            mainCharacter.onVerify = OnVerifyMove;
            SetUpCamera();
        }
        onReady?.Invoke();
    }

    private void SetUpCamera()
    {
        var camNode = Node.World.FindWithTag("VirtualCamera");
        mVirtualCamera = camNode?.GetComponent<VirtualCamera>();
        if (mVirtualCamera is null)
        {
            Util.LogError($"SceneController on '{Node.Name}': there is no node tagged \"VirtualCamera\" with a virtual camera; the camera does not follow.");
            return;
        }
        mVirtualCamera.Follow = FollowTarget(mainCharacter!);
        foreach (var old in mVirtualCamera.Node.GetComponents<Confiner2D>()) EngineObject.DestroyImmediate(old);
        var confiner = mVirtualCamera.Node.AddComponent<Confiner2D>();
        confiner.BoundingShape2D = GetComponent<Collider2D>();
        mVirtualCamera.SnapNow();
    }

    protected override void Update()
    {
        CheckTap();
        mDeltaTime += Time.UnscaledDeltaTime;
        if (mDeltaTime >= SortingTime)
        {
            mDeltaTime = 0;
            SortingChr();
        }
    }

    private void CheckTap()
    {
        var input = Node.World.Backend.Input;
        if (!input.WasPointerPressed(0)) return;
        if (EventSystem.Current is { } es && es.IsPointerOverNode()) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
        var local = Transform.InverseTransformPoint(world);
        onClickScene?.Invoke((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y));
    }

    // ---- the grid ----------------------------------------------------------------------------------

    public void BlockCell(int x, int y) => mAStar.Block(x, y);

    /// <summary>Opens the cell unless the <see cref="block"/> tile map paints it (a painted cell stays blocked).</summary>
    public void UnblockCell(int x, int y)
    {
        if (_block is not null && !EngineObject.IsNull(_block) && _block.HasTile(x, y)) return;
        mAStar.Unblock(x, y);
    }

    public void UnblockCell2(int x, int y) => mAStar.Unblock(x, y);

    /// <summary>Sets the cell's cost (1 or more; otherwise an error to the caller).</summary>
    public void SetCellCost(int x, int y, float cost) => mAStar.SetCost(x, y, cost);

    /// <summary>True for a cell outside the grid or blocked.</summary>
    public bool CheckBlock(int x, int y) => mAStar.IsBlocked(x, y);

    // ---- paths ---------------------------------------------------------------------------------------

    /// <summary>The grid's cells from the main character's cell to (endX, endY), as the path finder gives them.</summary>
    public List<Vector2> FindPathRaw(int endX, int endY)
    {
        Search(StartCell(out _), new GridCell(endX, endY));
        return _cells.ConvertAll(static c => new Vector2(c.X, c.Y));
    }

    /// <summary>Way-points from the main character's position to the point (endX, endY, 0): the start, the
    /// turns and the end. Empty when there is no path.</summary>
    public List<Vector3> FindPath(int endX, int endY)
    {
        var start = StartCell(out var exact);
        Search(start, new GridCell(endX, endY));
        var points = new List<Vector3>(_cells.Count + 1);
        if (_cells.Count == 0) return points;
        foreach (var c in _cells)
        {
            if (c.X == start.X) points.Add(new Vector3(exact.X, c.Y, 0));
            else if (c.Y == start.Y) points.Add(new Vector3(c.X, exact.Y, 0));
            else points.Add(new Vector3(c.X, c.Y, 0));
        }
        Reduce(points);
        var end = new Vector3(endX, endY, 0);
        if (points[^1] != end) points.Add(end);
        return points;
    }

    /// <summary>Drops the interior points that lie on a straight line between their neighbours.</summary>
    internal static void Reduce(List<Vector3> points)
    {
        int n = points.Count;
        if (n < 3) return;
        var c = points[n - 1] - points[n - 2];
        for (int k = n - 2; k >= 1; k--)
        {
            var e = points[k] - points[k - 1];
            if (c.X * e.Y - c.Y * e.X == 0) points.RemoveAt(k);
            else c = e;
        }
    }

    /// <summary>The cells between two points (each truncated toward zero), each as the point (x, y, 0).</summary>
    public List<Vector3> FindPathOther(Vector2 start, Vector2 end)
    {
        Search(new GridCell((int)start.X, (int)start.Y), new GridCell((int)end.X, (int)end.Y));
        return _cells.ConvertAll(static c => new Vector3(c.X, c.Y, 0));
    }

    private GridCell StartCell(out Vector3 exact)
    {
        if (mainCharacter is null || EngineObject.IsNull(mainCharacter))
            throw new InvalidOperationException($"SceneController on '{Node.Name}' has no main character to find a path from.");
        exact = mainCharacter.Position;
        return new GridCell((int)MathF.Floor(exact.X), (int)MathF.Floor(exact.Y));
    }

    private void Search(GridCell start, GridCell end) => mAStar.FindPath(start, end, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mPattern), _cells);

    // ---- walking -------------------------------------------------------------------------------------

    /// <summary>Walks the main character along <paramref name="path"/> (point 0 being where it stands) at <see cref="speed"/>.</summary>
    public void MovePath(List<Vector3>? path)
    {
        if (path is null || path.Count == 0 || mainCharacter is null) return;
        mPath = path;
        mIndex = 1;
        mainCharacter.MoveTo(path.Count > 1 ? path[1] : path[0], speed);
    }

    /// <summary>Walks the main character straight to <paramref name="point"/>.</summary>
    public void MoveTo(Vector3 point)
    {
        mPath = new List<Vector3>();
        mIndex = 0;
        mainCharacter?.MoveTo(point, speed);
    }

    public void MoveDirect(Vector3 direction) => mainCharacter?.MoveDirect(direction, speed);

    public void StopDirect() => mainCharacter?.StopDirect();

    private void OnNextMove()
    {
        if (mainCharacter is null) return;
        mIndex++;
        if (mIndex >= mPath.Count) mainCharacter.Stop();
        else mainCharacter.MoveTo(mPath[mIndex], speed);
    }

    /// <summary>The main character's check for free movement: false for a negative coordinate, else true
    /// exactly when the truncated cell is open.</summary>
    internal bool OnVerifyMove(Vector3 point)
    {
        if (point.X < 0 || point.Y < 0) return false;
        return !CheckBlock((int)point.X, (int)point.Y);
    }

    // ---- depth and camera ----------------------------------------------------------------------------

    /// <summary>Sets each listed character's z to its y × 0.001; destroyed ones leave the list.</summary>
    public void SortingChr()
    {
        mChrs.RemoveAll(static t => EngineObject.IsNull(t));
        foreach (var t in mChrs)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, p.Y * 0.001f);
        }
    }

    public void AddChr(Transform? chr)
    {
        if (chr is null || mChrs.Contains(chr)) return;
        mChrs.Add(chr);
    }

    public void RemoveChr(Transform? chr)
    {
        if (chr is not null) mChrs.Remove(chr);
    }

    public void SetCameraFollow(Transform? target)
    {
        if (mVirtualCamera is not null) mVirtualCamera.Follow = target;
    }

    public void SetCameraSize(float dis)
    {
        if (mVirtualCamera is not null) mVirtualCamera.OrthographicSize = dis;
    }
}
