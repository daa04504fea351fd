using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Item
{
    public const string FiveSecName = "5sec";

    // Set once the piece has a colour of its own: before that its COLOR is only the default 0, and the
    // neighbour rule must not treat it as a real colour (it would keep colour 0 off the first board).
    private bool _colorChosen;
    // Set by SetKindImmediately before the start sequence ran: the start keeps that colour and kind.
    private bool _kindFixed;
    private bool _started;

    /// <summary>The start sequence: the piece picks its colour (or takes its preset kind) and drops in.</summary>
    protected override void Start()
    {
        _started = true;
        if (_kindFixed)
        {
            RecordBaseScale();
            StartIdleAnim();
            return;
        }
        anim?.SetTrigger("appear");
        falling = true;
        GenColor(-1, false);
        if (nextType != ItemsTypes.NONE)
        {
            currentType = nextType;
            debugType = nextType;
            nextType = ItemsTypes.NONE;
            if (square != null) GameObject.LocalPosition = CellSpot(square);
            falling = false;
            // It stands in its cell: not a new piece on its way, so the refill check leaves it alone.
            justCreatedItem = false;
        }
        else if (board.Level.limitType == LIMIT.TIME && World.Services.Random.Range(0, 28) == 1)
        {
            var marker = World.Instantiate(board.fiveSecPrefab, GameObject);
            marker.Name = FiveSecName;
            marker.LocalScale = new Vector3(2, 2, 2);
            marker.LocalPosition = Vector3.Zero;
        }
        RecordBaseScale();
    }

    private void RecordBaseScale()
    {
        xScale = GameObject.LocalScale.X;
        yScale = GameObject.LocalScale.Y;
    }

    /// <summary>Where a piece rests in a cell: just in front of it, in the board node's space.</summary>
    public static Vector3 CellSpot(Square cell) => cell.GameObject.LocalPosition + new Vector3(0, 0, -0.2f);

    /// <summary>
    /// Picks a colour that differs from the excluded one and from the neighbours consulted, shows it, and
    /// either turns the piece into an ingredient or lets it fall to its cell. A piece marked to become a
    /// special piece only gets the picture of that kind in its existing colour.
    /// </summary>
    public void GenColor(int exceptColor = -1, bool onlyNONEType = false)
    {
        var lm = board.Level;
        var rng = World.Services.Random;
        int limit = Math.Max(0, lm.colorLimit);
        Span<int> candidates = stackalloc int[Math.Min(limit, 64)];
        int count = 0;
        Square? left = null, right = null, below = null;
        if (square != null)
        {
            if (square.col > 1) left = Counted(square.GetNeighborLeft(), caged: false);
            if (square.col < board.maxCols - 1) right = Counted(square.GetNeighborRight(), caged: true);
            below = Counted(square.GetNeighborBottom(), caged: true);
        }
        for (int i = 0; i < candidates.Length; i++)
        {
            if (i == exceptColor) continue;
            if (left != null && left.item!.COLOR == i) continue;
            if (right != null && right.item!.COLOR == i) continue;
            if (below != null && below.item!.COLOR == i) continue;
            candidates[count++] = i;
        }
        int c = rng.Range(0, limit);
        if (count > 0) c = candidates[rng.Range(0, count)];
        lm.lastRandColor = c;
        Show(PictureFor(c, ItemsTypes.NONE));

        switch (nextType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
            case ItemsTypes.PACKAGE:
            case ItemsTypes.BOMB:
                Show(PictureFor(COLOR, nextType));
                return;
        }

        if (lm.target == Target.INGREDIENT)
        {
            if (IngredientRoll(0, onlyNONEType))
            {
                if (lm.ingrTarget[0] == Ingredients.Ingredient1 && lm.ingrCountTarget[0] >= 1)
                {
                    BecomeIngredient(0);
                    return;
                }
            }
            else if (IngredientRoll(1, onlyNONEType) && lm.ingrTarget[1] == Ingredients.Ingredient2 && lm.ingrCountTarget[1] >= 1)
            {
                BecomeIngredient(1);
                return;
            }
        }

        StartFallToCell();
        COLOR = c;
        _colorChosen = true;
    }

    // The left cell counts only if it takes pieces, the right and lower ones only if their piece is free.
    private static Square? Counted(Square? cell, bool caged)
    {
        if (cell == null || cell.item == null || !cell.item.IsAlive() || !cell.item._colorChosen) return null;
        if (caged ? !cell.CanGoOut() : !cell.CanGoInto()) return null;
        return cell;
    }

    private bool IngredientRoll(int slot, bool onlyNONEType)
    {
        var lm = board.Level;
        if (lm.ingrTarget[slot] is not (Ingredients.Ingredient1 or Ingredients.Ingredient2)) return false;
        if (World.Services.Random.Range(0, 30) != 0) return false;
        if (square == null || square.row + 1 >= board.maxRows) return false;
        if (onlyNONEType) return false;
        return lm.IngredientsOnBoard(slot) < lm.ingrCountTarget[slot];
    }

    private void BecomeIngredient(int slot)
    {
        StartFallToCell();
        currentType = ItemsTypes.INGREDIENT;
        COLOR = 1000 + (int)board.Level.ingrTarget[slot];
        _colorChosen = true;
        Show(At(ingredientItems, slot));
    }

    private void StartFallToCell()
    {
        if (square != null && IsActiveAndEnabled) StartGlide(square, true);
    }

    /// <summary>Makes the piece a plain piece of this colour.</summary>
    public void SetColor(int col)
    {
        COLOR = col;
        _colorChosen = true;
        Show(PictureFor(col, ItemsTypes.NONE));
    }

    /// <summary>The arrival is over: the piece starts breathing; a package starts its wobble.</summary>
    public void SetAppeared()
    {
        appeared = true;
        StartIdleAnim();
        if (currentType == ItemsTypes.PACKAGE) anim?.SetBool("package_idle", true);
    }

    public void StartIdleAnim()
    {
        if (!IsActiveAndEnabled) return;
        var idle = IdleMotion.Instance;
        if (idle == null || !idle.IsActiveAndEnabled) { StartCoroutine(AnimIdleStart()); return; }
        float speed = World.Services.Random.Range(0.02f, 0.07f);
        long step = World.Time.FixedStepCount;
        if (_idleOn)
        {
            // Started again while breathing: the same range, from where it is now, at the new speed.
            float off = Calm(idle) ? 0 : _idleTop - GameObject.LocalScale.X;
            float perStep = World.Time.FixedDeltaTime * speed;
            long back = perStep > 0 ? (long)MathF.Round(Math.Max(0, off) / perStep) : 0;
            _idleFrom = step - back;
        }
        else
        {
            _idleTop = xScale;
            _idleY = yScale;
            _idleFrom = step;
            _idleOn = true;
        }
        _idleSpeed = speed;
        idle.Add(this, ++_idleSerial);
        GameObject.ScaleMotion = this;
    }

    // The idle motion: from its top scale at a fixed step, at its own speed; worked out when the transform is read.
    private bool _idleOn;
    private int _idleSerial;
    private long _idleFrom;
    private float _idleTop, _idleY, _idleSpeed;

    /// <summary>The motion started with this serial is still the piece's own.</summary>
    internal bool IdleMoving(int serial) => _idleOn && _idleSerial == serial;

    private bool Calm(IdleMotion? idle) => World.ReducedMotion || (idle?.Calm ?? false);

    Vector3 IScaleMotion.ScaleNow(GameObject go)
    {
        var idle = IdleMotion.Instance;
        // Reduced motion: the piece rests at its own scale; the motion comes back from there once allowed.
        if (Calm(idle)) return new Vector3(_idleTop, _idleTop, 1);
        long from = _idleFrom;
        float y = _idleY;
        if (idle != null && idle.CalmEnd > from) { from = idle.CalmEnd; y = _idleTop; }
        var time = World.Time;
        float depth = _idleTop - (_idleTop - IdleMotion.Depth);
        return IdleMotion.Scale(_idleTop, y, IdleMotion.Offset(time.FixedStepCount - from, time.FixedDeltaTime * _idleSpeed, depth));
    }

    // Disabled: the motion stops where it is, as its routine would have.
    protected override void OnDisable()
    {
        if (!_idleOn) return;
        var s = GameObject.LocalScale;
        GameObject.ScaleMotion = null;
        _idleOn = false;
        _idleSerial++;
        (xScale, yScale) = (s.X, s.Y);
    }

    // A slow squash and stretch around the base scale, one physics step at a time.
    private IEnumerator AnimIdleStart()
    {
        float dest1 = xScale - 0.05f;
        float dest2 = xScale;
        float speed = World.Services.Random.Range(0.02f, 0.07f);
        bool shrinking = true;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (World.ReducedMotion)
            {
                Rest(this, dest2);
                continue;
            }
            float step = World.Time.FixedDeltaTime * speed;
            if (shrinking)
            {
                if (xScale > dest1) { xScale -= step; yScale += step; }
                if (xScale <= dest1) shrinking = false;
            }
            else
            {
                if (xScale < dest2) { xScale += step; yScale -= step; }
                if (xScale >= dest2) shrinking = true;
            }
            GameObject.LocalScale = new Vector3(xScale, yScale, 1);
        }
    }

    /// <summary>Puts a breathing piece back to its own scale (reduced motion), once.</summary>
    internal static void Rest(Item piece, float scale)
    {
        if (piece.xScale == scale && piece.yScale == scale) return;
        piece.xScale = piece.yScale = scale;
        piece.GameObject.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>Shows a random plain picture after one physics step; the colour stays as it is.</summary>
    public IEnumerator GenRandomSprite()
    {
        var pick = items.Length > 0 ? items[World.Services.Random.Range(0, items.Length)] : null;
        yield return WaitForFixedUpdate.Instance;
        Show(pick);
    }

    /// <summary>Makes the piece this colour and kind at once, picture included, without any animation (tools and tests).</summary>
    public void SetKindImmediately(int color, ItemsTypes kind)
    {
        COLOR = color;
        currentType = kind;
        debugType = kind;
        nextType = ItemsTypes.NONE;
        _colorChosen = true;
        anim?.Stop();
        UpdatePicture();
        appeared = true;
        if (!_kindFixed && !_started)
        {
            // Not started yet: the start sequence must not pick a colour over this one.
            _kindFixed = true;
            if (square != null) GameObject.LocalPosition = CellSpot(square);
            falling = false;
            justCreatedItem = false;
        }
    }
}
