using Platform.Assets;
using Platform.Engine;
using Platform.XR;

namespace App.Stories.Testing;

/// <summary>
/// Pages through objects in a test scene: the first page shows when the show starts, and each press of button One on
/// the active controller (A on the desktop) hides the page and shows the next, round to the first. The other pages are
/// not touched, so a scene starts with them inactive. A show without pages says so once and does nothing.
/// </summary>
public sealed class TestSlideShow : Behaviour, IPrefabComponent<TestSlideShow>
{
    private GameObject?[] _pages = [];
    private int _currentPageNum;

    public IReadOnlyList<GameObject?> Pages
    {
        get => _pages;
        set => _pages = [.. value ?? []];
    }

    public int CurrentPageNum => _currentPageNum;

    /// <summary>Where the presses come from: the engine's headset unless set.</summary>
    public IXRControllerInput? Input { get; set; }

    public static void DescribePrefabFields(PrefabFields<TestSlideShow> fields) => fields
        .References<GameObject>("pages", static (c, v) => c._pages = v);

    protected override void Start()
    {
        if (_pages.Length == 0)
        {
            Engine.Console.LogWarning($"The slide show on '{GameObject.Name}' has no pages; it shows nothing.");
            Enabled = false;
            return;
        }

        Input ??= Engine.GetDesktopHeadset();
        _pages[_currentPageNum]?.SetActive(true);
    }

    protected override void Update()
    {
        if (Input?.GetDown(LogicalButton.One) != true)
        {
            return;
        }

        _pages[_currentPageNum]?.SetActive(false);
        _currentPageNum++;
        if (_currentPageNum >= _pages.Length)
        {
            _currentPageNum = 0;
        }

        _pages[_currentPageNum]?.SetActive(true);
    }
}
