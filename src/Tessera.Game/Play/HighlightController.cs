namespace Tessera.Game.Play;

/// <summary>The landing preview: recolours the lines a drop would complete and shows the landing cells.</summary>
public sealed class HighlightController : Behaviour
{
    /// <summary>Cell id → colour before the preview changed it; −1 for a cell that was empty.</summary>
    public readonly Dictionary<int, int> highlightBlocks = new();
    private readonly Dictionary<int, int> _boosterBlocks = new();
    private GameController? _controller;

    public void SetController(GameController controller) => _controller = controller;

    /// <summary>Each filled cell of the line takes the piece's colour (its own colour is remembered the first time).</summary>
    public void HighlightLine(BlockLine line, int colour)
    {
        if (_controller == null) return;
        foreach (var cid in line.FilledBlocks)
        {
            var view = _controller.GetBlock(cid);
            if (view == null) continue;
            highlightBlocks.TryAdd(cid, view.GetIndex());
            view.SetIndex(colour);
            view.SetState(BlockState.Filled);
        }
    }

    /// <summary>Each landing cell shows the piece's colour at half opacity.</summary>
    public void HighlightEmpty(IEnumerable<int> cells, int colour)
    {
        if (_controller == null) return;
        foreach (var cid in cells)
        {
            var view = _controller.GetBlock(cid);
            if (view == null) continue;
            highlightBlocks[cid] = -1;
            view.SetIndex(colour);
            view.SetState(BlockState.TestFill);
        }
    }

    /// <summary>Puts every previewed cell back: empty, or filled in its remembered colour.</summary>
    public void Clear()
    {
        if (_controller != null)
        {
            foreach (var (cid, colour) in highlightBlocks)
            {
                var view = _controller.GetBlock(cid);
                if (view == null) continue;
                if (colour == -1) view.SetState(BlockState.Empty);
                else
                {
                    view.SetIndex(colour);
                    view.SetState(BlockState.Filled);
                }
            }
        }
        highlightBlocks.Clear();
    }

    /// <summary>Shows the bomb booster's highlight on every non-empty cell given.</summary>
    public void HighlightBoosterBomb(IEnumerable<int> cells)
    {
        if (_controller == null) return;
        foreach (var cid in cells)
        {
            var view = _controller.GetBlock(cid);
            if (view == null || view.GetState() == BlockState.Empty) continue;
            view.SetBlockHighlight(true);
            _boosterBlocks[cid] = view.GetIndex();
        }
    }

    public void ClearHighlightBoosterBomb()
    {
        if (_controller != null)
            foreach (var cid in _boosterBlocks.Keys) _controller.GetBlock(cid)?.SetBlockHighlight(false);
        _boosterBlocks.Clear();
    }
}
