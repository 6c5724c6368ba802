using System.Numerics;

namespace Murkhollow;

/// <summary>One playable card place of the floor: the card dealt to it and whether it is face up and explored.</summary>
public class Tile : Model
{
    private Vector3 _pos;
    private int _content;
    private bool _flipped;
    private bool _explored;

    public int Content
    {
        get => _content;
        set => _content = value;
    }

    public bool Flipped => _flipped;

    public bool Explored => _explored;

    public Vector3 Pos => _pos;

    public void SetPos(Vector3 pos) => _pos = pos;

    public override void Init()
    {
        base.Init();
        _content = -1;
        _flipped = false;
        _explored = false;
    }

    /// <summary>Turns the card face up; false when it already was.</summary>
    public bool Flip()
    {
        if (_flipped)
        {
            return false;
        }

        _flipped = true;
        return true;
    }

    /// <summary>Enters the card; false when it is face down or already explored.</summary>
    public bool Explore()
    {
        if (!_flipped || _explored)
        {
            return false;
        }

        _explored = true;
        return true;
    }

    /// <summary>Back to face up and unexplored; a face-down card is left alone.</summary>
    public void SetUnexplored()
    {
        if (_flipped)
        {
            _explored = false;
        }
    }
}
