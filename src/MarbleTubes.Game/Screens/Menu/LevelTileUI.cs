using System.Globalization;
using MarbleTubes.Engine;

namespace MainMenu;

/// <summary>One tile of the level grid: the number, a completed mark, a lock mark and a fill that shows it is open.</summary>
public sealed class LevelTileUI : Component
{
    public struct ViewModel
    {
        public Level Level;
        public bool Locked;
        public bool Completed;

        public ViewModel(Level level, bool locked, bool completed)
        {
            Level = level;
            Locked = locked;
            Completed = completed;
        }
    }

    public UiText? _txt;
    public GameObject? _completeMark;
    public GameObject? _lockMark;
    public UiImage? _fillImg;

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
            _mViewModel = value;
        }
    }

    protected override void Awake() => GetComponent<UiButton>()?.AddListener(() => Clicked?.Invoke(this));
}
