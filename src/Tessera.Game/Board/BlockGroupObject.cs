using System.Numerics;

namespace Tessera.Game.Board;

/// <summary>One tray slot: shows an offered piece, lifts it under the finger and turns it.</summary>
public sealed class BlockGroupObject : Behaviour
{
    /// <summary>Scale while resting in the tray.</summary>
    public float inactiveScale = 0.8f;
    /// <summary>Scale while lifted.</summary>
    public float activeScale = 1f;
    /// <summary>Pick-up radius around the drag point, world units.</summary>
    public float touchRadius = 1f;
    /// <summary>Where the piece is drawn relative to the finger, world units.</summary>
    public Vector3 dragOffset;
    public Vector3 originPosition;
    public Vector3 pivotPosition;
    public TemplateData? templateData;
    public readonly List<BlockObject> blocks = new();
    public Vector2 blockSize = new(1.1f, 1.1f);
    public GroupState state = GroupState.None;
    public GroupState prevState = GroupState.None;
    public bool groupEnabled = true;
    public bool Solvable = true;
    public int BlockIndex = -1;
    /// <summary>Degrees per turn (60 on hexagonal boards).</summary>
    public float RotationValue = 90f;
    public GameObject? rotateMark;

    private Routine? _move, _scale, _turn;
    private bool _homeSet;
    private Vector3? _markHome;

    /// <summary>The slot takes its scene position as its home position.</summary>
    protected override void Awake() => SetHomeFromScene();

    private void SetHomeFromScene()
    {
        if (_homeSet) return;
        originPosition = Transform.Position;
        pivotPosition = originPosition;
        _homeSet = true;
    }

    protected override void Start() => SetHomeFromScene();

    /// <summary>Takes a piece: its blocks become children at scale 1, Filled in the colour; laid out; Inactive.</summary>
    public void Setup(TemplateData template, List<BlockObject> newBlocks, int colour)
    {
        StopAnims();
        templateData = template;
        BlockIndex = colour;
        blocks.Clear();
        blocks.AddRange(newBlocks);
        foreach (var b in blocks)
        {
            b.Transform.SetParent(Transform, false);
            b.Transform.LocalScale = Vector3.One;
            b.GameObject.SetActive(true);
            b.SetIndex(colour);
            b.SetState(BlockState.Filled);
        }
        DoAlign();
        SetState(GroupState.Inactive);
        SetRotation(0);
        UpdateBlockCellIds();
    }

    /// <summary>Lays the blocks out around the slot centre from the template's block ids; the slot moves to its drag point.</summary>
    public void DoAlign()
    {
        if (templateData == null) return;
        var ids = templateData.BlockIdArray;
        for (var i = 0; i < blocks.Count && i < ids.Length; i++)
        {
            var row = ids[i] / 100;
            var col = ids[i] % 100;
            blocks[i].Transform.LocalPosition = new Vector3(
                blockSize.X * (col - (templateData.ColumnCount - 1) * 0.5f),
                blockSize.Y * ((templateData.RowCount - 1) * 0.5f - row), 0);
        }
        Transform.Position = pivotPosition;
    }

    public void UpdateBlockCellIds()
    {
        if (templateData == null) return;
        var ids = templateData.BlockIdArray;
        for (var i = 0; i < blocks.Count && i < ids.Length; i++) blocks[i].SetCellId(ids[i]);
    }

    private void StopAnims()
    {
        IsGoingHome = false;
        StopCoroutine(_move);
        StopCoroutine(_scale);
        StopCoroutine(_turn);
        _move = _scale = _turn = null;
    }

    private bool CanAnimate => GameObject.ActiveInHierarchy;

    /// <summary>Where a lifted piece is drawn relative to the pointer: <see cref="dragOffset"/> under a finger, just above a mouse pointer.</summary>
    public Vector3 LiftOffset => PointerLift.OffsetFor(dragOffset, blockSize.Y * activeScale);

    /// <summary>Lifts the piece to the drag point plus <see cref="LiftOffset"/> at <see cref="activeScale"/>.</summary>
    public void DoActive(bool animated)
    {
        if (state == GroupState.Animating) return;
        var target = pivotPosition + LiftOffset;
        if (animated && CanAnimate)
        {
            StopCoroutine(_move);
            StopCoroutine(_scale);
            _move = StartCoroutine(ViewAnim.Move(Transform, target, 0.05f, () => SetState(GroupState.Active)));
            _scale = StartCoroutine(ViewAnim.Scale(Transform, activeScale, 0.05f));
            return;
        }
        StopCoroutine(_move);
        StopCoroutine(_scale);
        Transform.Position = target;
        SetScale(activeScale);
        SetState(GroupState.Active);
    }

    /// <summary>Sends the piece home at <see cref="inactiveScale"/>.</summary>
    public void DoInactive(bool animated)
    {
        if (state == GroupState.Animating) return;
        pivotPosition = originPosition;
        StopCoroutine(_move);
        StopCoroutine(_scale);
        if (animated && CanAnimate)
        {
            SetState(GroupState.Animating);
            IsGoingHome = true;
            _move = StartCoroutine(ViewAnim.Move(Transform, originPosition, 0.1f, () => { IsGoingHome = false; SetState(GroupState.Inactive); }));
            _scale = StartCoroutine(ViewAnim.Scale(Transform, inactiveScale, 0.1f));
            return;
        }
        SetState(GroupState.Inactive);
        Transform.Position = originPosition;
        SetScale(inactiveScale);
    }

    /// <summary>True while the piece glides back to the tray (it can be picked again by finishing the glide).</summary>
    public bool IsGoingHome { get; private set; }

    /// <summary>Ends a glide home at once: the piece rests in the tray.</summary>
    public void SettleHome()
    {
        if (!IsGoingHome) return;
        StopAnims();
        IsGoingHome = false;
        SetState(GroupState.Inactive);
        Transform.Position = originPosition;
        SetScale(inactiveScale);
    }

    /// <summary>Grows from nothing to <see cref="inactiveScale"/> in 0.2 s with a small overshoot.</summary>
    public void PlayAppearAnim()
    {
        if (state == GroupState.Animating) return;
        if (!CanAnimate) { DoInactive(false); return; }
        SetState(GroupState.Animating);
        StopCoroutine(_scale);
        _scale = StartCoroutine(ViewAnim.Scale(Transform, inactiveScale, 0.2f, () =>
        {
            SetState(GroupState.Inactive);
            DoInactive(false);
        }, ViewAnim.OutBack, 0f, 0f));
    }

    /// <summary>Drops its blocks and becomes Idle.</summary>
    public void DoIdle()
    {
        StopAnims();
        blocks.Clear();
        templateData = null;
        SetState(GroupState.Idle);
        ShowHideRotate(false);
    }

    /// <summary>Turns the piece by −<see cref="RotationValue"/> degrees in 0.1 s, keeping block pictures upright, then takes the next rotation's template.</summary>
    public void Rotate()
    {
        if (state == GroupState.Animating || templateData == null) return;
        SetState(GroupState.Animating);
        var from = Transform.LocalRotationZ;
        var to = from - RotationValue;
        void Apply(float p) => SetRotation(from + (to - from) * p);
        void Done()
        {
            var next = GameManager.Instance?.GetTemplate(templateData!.NextIndex);
            if (next != null) templateData = next;
            UpdateBlockCellIds();
            SetState(GroupState.Inactive);
            DoInactive(false);
        }
        if (!CanAnimate) { Apply(1f); Done(); return; }
        _turn = StartCoroutine(ViewAnim.Run(0.1f, Apply, ViewAnim.OutQuad, 0f, Done));
    }

    /// <summary>Turns the slot; the block pictures and the rotate mark stay upright, the mark at its corner.</summary>
    public void SetRotation(float angle)
    {
        Transform.LocalRotationZ = angle;
        foreach (var b in blocks) b.Transform.LocalRotationZ = -angle;
        KeepMarkUpright(angle);
    }

    private void KeepMarkUpright(float angle)
    {
        if (rotateMark == null) return;
        var home = _markHome ??= rotateMark.Transform.LocalPosition;
        var (sin, cos) = MathF.SinCos(-angle * MathF.PI / 180f);
        rotateMark.Transform.LocalPosition = new Vector3(home.X * cos - home.Y * sin, home.X * sin + home.Y * cos, home.Z);
        rotateMark.Transform.LocalRotationZ = -angle;
    }

    public float GetRotation() => Transform.LocalRotationZ;

    /// <summary>Hides the rotate mark, or shows it when the slot holds a piece of more than one block.</summary>
    public void ShowHideRotate(bool show)
    {
        if (rotateMark == null) return;
        var on = show && blocks.Count > 1;
        if (on) PlaceRotateMark();
        rotateMark.SetActive(on);
    }

    /// <summary>Gap between the piece's corner and the rotate mark's centre, in block sizes.</summary>
    public const float ROTATE_MARK_GAP = 0.35f;

    /// <summary>
    /// Puts the rotate mark just outside the top-right corner of the piece as it now lies, so it
    /// never sits on one of its blocks, and keeps it upright however far the slot has turned.
    /// </summary>
    private void PlaceRotateMark()
    {
        if (rotateMark == null || templateData == null) return;
        var half = new Vector2(blockSize.X * templateData.ColumnCount, blockSize.Y * templateData.RowCount) * 0.5f;
        var offset = half + blockSize * ROTATE_MARK_GAP;
        var (sin, cos) = MathF.SinCos(-GetRotation() * MathF.PI / 180f);
        rotateMark.Transform.LocalPosition = new Vector3(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos, 0);
        rotateMark.Transform.LocalRotationZ = -GetRotation();
    }

    /// <summary>Undimmed (Filled) when enabled, dimmed (TestFill) when not; the slot stays pickable either way.</summary>
    public void SetEnabled(bool enabled)
    {
        foreach (var b in blocks) b.SetState(enabled ? BlockState.Filled : BlockState.TestFill);
        groupEnabled = true;
    }

    public bool IsInactive() => state == GroupState.Inactive;
    public bool IsIdle() => state == GroupState.Idle;
    public bool IsEnabled() => groupEnabled;
    public List<BlockObject> GetBlocks() => blocks;
    public int[] GetBlockIdArray() => templateData?.BlockIdArray ?? [];
    public TemplateData? GetTemplateData() => templateData;
    public int GetTemplateDataIndex() => state == GroupState.Idle || templateData == null ? -1 : templateData.Index;
    public Vector3 GetOriginPosition() => originPosition;

    /// <summary>True when the slot holds a piece.</summary>
    public bool HasPiece => blocks.Count > 0 && state != GroupState.Idle;

    /// <summary>Resting, enabled and within <see cref="touchRadius"/> of the drag point.</summary>
    public bool ContainsPosition(Vector3 point)
    {
        if (state != GroupState.Inactive || !groupEnabled) return false;
        var d = new Vector2(point.X - pivotPosition.X, point.Y - pivotPosition.Y);
        return d.LengthSquared() <= touchRadius * touchRadius;
    }

    public void SetPivotPosition(Vector3 point) => pivotPosition = point;

    public void SetOriginPosition(Vector3 point)
    {
        originPosition = point;
        _homeSet = true;
    }

    /// <summary>
    /// Moves the slot's home (the window turned): a resting piece goes there at once, a held one
    /// keeps following the pointer and returns to the new home.
    /// </summary>
    public void MoveHome(Vector3 home)
    {
        SetOriginPosition(home);
        if (state == GroupState.Active) return;
        pivotPosition = home;
        Transform.Position = home;
    }

    public void SetBlockSize(Vector2 size) => blockSize = size;

    public void SetState(GroupState newState)
    {
        prevState = state;
        state = newState;
    }

    public void Reset()
    {
        SetRotation(0);
        pivotPosition = originPosition;
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);
}
