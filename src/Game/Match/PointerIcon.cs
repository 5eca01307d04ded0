using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace CrowdBattle.Game.Match;

/// <summary>The off-screen pointer of one enemy crowd, shown at the screen edge.</summary>
public sealed class PointerIcon : Behaviour
{
    /// <summary>Scale units a pop-in or pop-out covers per second of frame time.</summary>
    private const float PopRate = 4f;

    /// <summary>The pointer's image, coloured through the manager.</summary>
    public Image? _image;

    /// <summary>The enemy crowd's weight; coloured with its identity colour.</summary>
    public TextLabel? weightTxt;

    /// <summary>The pointer is shown at the screen edge (also while it pops in).</summary>
    public bool _isShown = true;

    // One enumerator per pop, made with the pointer and reused: popping in and out as crowds cross the view's
    // edge allocates nothing.
    private Pop? _showProcess;

    private Pop? _hideProcess;

    protected override void Awake()
    {
        _showProcess = new Pop(this, popIn: true);
        _hideProcess = new Pop(this, popIn: false);
        // A new pointer starts hidden.
        _isShown = false;
        if (_image is not null)
        {
            _image.Enabled = false;
        }
    }

    protected override void Update()
    {
        // The weight stays upright whatever edge the pointer turns to.
        if (weightTxt is not null)
        {
            weightTxt.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>Pops the pointer in, unless it is shown already.</summary>
    public void Show()
    {
        if (_isShown)
        {
            return;
        }

        _isShown = true;
        StopAllRoutines();
        StartPop(ShowProcess());
    }

    /// <summary>Pops the pointer out, unless it is hidden already.</summary>
    public void Hide()
    {
        if (!_isShown)
        {
            return;
        }

        _isShown = false;
        StopAllRoutines();
        StartPop(HideProcess());
    }

    /// <summary>Puts the pointer at a world position (a screen point on the overlay) with a world rotation.</summary>
    public void SetIconPosition(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    /// <summary>The pop-in: from nothing to full size, then the weight appears.</summary>
    public IEnumerator ShowProcess() => (_showProcess ??= new Pop(this, popIn: true)).Begin();

    /// <summary>The pop-out: from full size towards nothing, then the image goes.</summary>
    public IEnumerator HideProcess() => (_hideProcess ??= new Pop(this, popIn: false)).Begin();

    private void StartPop(IEnumerator pop)
    {
        // A switched-off pointer runs no routine: it keeps its image and scale until it is shown again.
        if (SceneObject.ActiveInHierarchy)
        {
            StartPooledRoutine(pop);
        }
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, s);

    /// <summary>A pop-in or pop-out: t grows by four times the frame time each frame until it reaches 1.</summary>
    private sealed class Pop(PointerIcon icon, bool popIn) : IEnumerator
    {
        private float _t;
        private bool _begun;

        public object? Current => null;

        public Pop Begin()
        {
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _t = 0f;
                if (popIn)
                {
                    if (icon._image is not null)
                    {
                        icon._image.Enabled = true;
                    }

                    icon.SetScale(0f);
                }
                else
                {
                    icon.SetScale(1f);
                }

                return true;
            }

            _t += PopRate * icon.World.Time.DeltaTime;
            if (_t >= 1f)
            {
                if (popIn)
                {
                    icon.SetScale(1f);
                    icon.weightTxt?.SceneObject.SetActive(true);
                }
                else if (icon._image is not null)
                {
                    // The scale stays where the last step left it, small but not zero.
                    icon._image.Enabled = false;
                }

                return false;
            }

            icon.SetScale(popIn ? _t : 1f - _t);
            return true;
        }

        public void Reset() => Begin();
    }

    /// <summary>Colours the pointer's image.</summary>
    public void SetImageColor(Color color)
    {
        if (_image is not null)
        {
            _image.Color = color;
        }
    }
}
