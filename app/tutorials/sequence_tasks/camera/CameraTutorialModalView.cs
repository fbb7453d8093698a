using App.UI.Modals;
using Platform.Engine;

namespace App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;

/// <summary>The camera's instruction pictures, one shown at a time; after the last comes the first again.</summary>
public sealed class CameraTutorialModalView : Behaviour, IPagerControlTarget
{
    private PagerController? _pagerController;
    private int _currentPageIndex;

    public GameObject[] TutorialImages { get; set; } = [];

    public int CurrentPageIndex => _currentPageIndex;

    /// <exception cref="ArgumentOutOfRangeException">The view has no picture.</exception>
    public void OpenPage()
    {
        _pagerController = new PagerController(TutorialImages.Length, this);
        _currentPageIndex = 0;
        _pagerController.OpenPage(0);
    }

    public void OnNext() => _pagerController?.ToNextPage();

    public void OnUpdatePage(int pageIndex)
    {
        CloseAllPage();
        _currentPageIndex = pageIndex;
        TutorialImages[pageIndex].SetActive(true);
    }

    public void ClosePage() => CloseAllPage();

    public void CloseAllPage()
    {
        foreach (var image in TutorialImages)
        {
            image.SetActive(false);
        }
    }
}
