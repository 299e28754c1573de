using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>One tile of the level grid: the number, a completed mark, the best stars, a lock mark and a fill that shows it is open.</summary>
public sealed class LevelTileUI : Component
{
    public struct ViewModel
    {
        public Level Level;
        public bool Locked;
        public bool Completed;

        /// <summary>The best stars earned on the level; 0 until it is won.</summary>
        public int Stars;

        public ViewModel(Level level, bool locked, bool completed, int stars = 0)
        {
            Level = level;
            Locked = locked;
            Completed = completed;
            Stars = stars;
        }
    }

    public UiText? _txt;
    public GameObject? _completeMark;
    public GameObject? _lockMark;
    public UiImage? _fillImg;

    /// <summary>Draws the best stars under the number; hidden on a level never won.</summary>
    public GameObject? _starsMark;

    private ViewModel _mViewModel;

    public event Action<LevelTileUI>? Clicked;

    public ViewModel MViewModel
    {
        get => _mViewModel;
        set
        {
            if (_txt is not null)
            {
                _txt.Text = value.Level.No.ToString(CultureInfo.InvariantCulture);
            }

            if (_fillImg is not null)
            {
                _fillImg.Color = _fillImg.Color with { A = value.Locked ? 0f : 1f };
            }

            _completeMark?.SetActive(value.Completed);
            _lockMark?.SetActive(value.Locked);
            _starsMark?.SetActive(value.Stars > 0);
            _mViewModel = value;
        }
    }

    protected override void Awake() => GetComponent<UiButton>()?.AddListener(() => Clicked?.Invoke(this));
}
