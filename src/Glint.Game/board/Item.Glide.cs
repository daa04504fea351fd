using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Item
{
    /// <summary>A piece nearer its cell than this rests there without a glide.</summary>
    public const float MinGlide = 0.5f;

    /// <summary>
    /// Glides the piece's picture to its cell, speeding up as it goes. The glide is one object of the piece's, run
    /// again for each glide in a handle of its own, so a cascade makes no routine per falling piece.
    /// </summary>
    public void StartGlide(Square cell, bool animate)
    {
        // One glide at a time: a running glide follows the piece's cell, a second one would only fight it
        // (a recoloured new piece is sent to its cell again while it is still on its way).
        if (_gliding) return;
        var glide = _glide ??= new Glide(this);
        glide.Begin(cell, animate);
        _glideRoutine = StartCoroutine(glide, _glideRoutine);
    }

    private Glide? _glide;
    private Coroutine? _glideRoutine;

    private sealed class Glide : IEnumerator
    {
        private readonly Item _piece;
        private Square _cell = null!;
        private bool _animate, _started;
        private float _t0, _v, _d, _f;
        private Vector3 _p0, _target;

        public Glide(Item piece) => _piece = piece;

        public object Current => WaitForFixedUpdate.Instance;

        public void Begin(Square cell, bool animate)
        {
            _cell = cell;
            _animate = animate;
            _started = false;
        }

        public bool MoveNext()
        {
            var p = _piece;
            if (!_started)
            {
                _started = true;
                if (p._gliding) return false;
                p._gliding = true;
                p.falling = true;
                _t0 = p.World.Time.FixedTime;
                _p0 = p.GameObject.Position;
                _v = 10;
                _target = _cell.GameObject.Position + new Vector3(0, 0, -0.2f);
                _d = Vector3.Distance(_p0, _cell.GameObject.Position);
                if (_d > MinGlide) return Step();
                return Done();
            }
            if (_f < 1 || (p.square != null && p.square != _cell && !p.destroying)) return Step();
            if (_animate)
            {
                p.anim?.SetTrigger("stop");
                p.board.ReportPieceLanded(p);
            }
            return Done();
        }

        // One step of the glide, then a wait for the next fixed step.
        private bool Step()
        {
            var p = _piece;
            var time = p.World.Time;
            // The settle can move the piece on in the data while it still glides (a slide is not over
            // when the next step's fall runs): glide on from here to the new cell, or it rests in the old one.
            if (p.square != null && p.square != _cell && !p.destroying)
            {
                _cell = p.square;
                _target = _cell.GameObject.Position + new Vector3(0, 0, -0.2f);
                _p0 = p.GameObject.Position;
                _t0 = time.FixedTime;
                _d = MathF.Max(Vector3.Distance(_p0, _cell.GameObject.Position), 0.01f);
            }
            _v += 0.2f;
            _f = (time.FixedTime - _t0) * _v / _d;
            p.GameObject.Position = Vector3.Lerp(_p0, _target, Math.Clamp(_f, 0f, 1f));
            return true;
        }

        private bool Done()
        {
            var p = _piece;
            p.falling = false;
            p.justCreatedItem = false;
            p._gliding = false;
            return false;
        }

        public void Reset() => _started = false;
    }

    private bool _gliding;

    /// <summary>A glide is under way.</summary>
    public bool Gliding => _gliding;
}
