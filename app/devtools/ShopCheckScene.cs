using System.Numerics;
using App.Dungeons;
using App.Players;
using App.Scenes;
using App.Scenes.Town.Stages;
using App.Shops.Installers;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Tailor.Installers;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// The shop street of "--shop-check": the four shops' counters and the tailor's dais in a row below the application
/// base, with Noriva's town figure. The director stands her before the counter asked for and opens it once.
/// </summary>
public static class ShopCheckScene
{
    public const string Name = "ShopCheck";
    public const string RouteAddress = "routes/ShopCheck";
    public const string LevelAddress = "levels/shops/shop_street";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new LevelSceneBuilder(LevelAddress, static (context, _, root) =>
        {
            context.AddMainSceneManager<ShopCheckSceneManager>();
            var assets = context.Engine.Assets;
            context.AddInstaller(ShopModalInstaller.FromContent(assets));
            context.AddInstaller(TailorModalInstaller.FromContent(assets));
            context.CreateObject(nameof(ShopCheckDirector)).AddComponent<ShopCheckDirector>().Street = root;
        }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
    }
}

/// <summary>The street's manager: music, sub-scenes, active scene, ready.</summary>
public sealed class ShopCheckSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        SetActiveScene();
        NotifySceneReady();
    }
}

/// <summary>Puts Noriva before the asked counter once the street is ready, hands her control, fades in and asks the counter.</summary>
public sealed class ShopCheckDirector : Behaviour
{
    public const float FadeInSecond = 0.5f;

    /// <summary>How far before a counter she stands.</summary>
    public const float StandOff = 2.1f;

    /// <summary>How far before the dais she stands at the fitting: the whole figure in view beside the modal.</summary>
    public const float FittingStandOff = 2.6f;

    private BaseMainSceneManager? _sceneManager;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private PlayerCore? _playerCore;
    private DeveloperShopRequest? _request;

    public GameObject? Street { get; set; }

    /// <summary>The counter the request named, once found.</summary>
    public BaseTownCounter? Counter { get; private set; }

    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(BaseMainSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder, [InjectOptional] PlayerCore? playerCore,
        [InjectOptional] DeveloperShopRequest? request = null)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        _sceneManager = sceneManager;
        _player = player;
        _blinder = blinder;
        _playerCore = playerCore;
        _request = request;
        Initialize().Forget();
    }

    /// <summary>The counter of <paramref name="shop"/> in the street.</summary>
    public static BaseTownCounter? CounterOf(GameObject street, ShopCheckShop shop)
    {
        ArgumentNullException.ThrowIfNull(street);
        var path = shop switch
        {
            ShopCheckShop.General => "GeneralStore/Counter",
            ShopCheckShop.Collab => "CollaborationShop/Counter",
            ShopCheckShop.Stand => "DrinkStand/Counter",
            ShopCheckShop.Tailor => "Tailor/ShopCounter",
            _ => "Tailor/FittingCounter",
        };
        return street.Transform.Find(path)?.GameObject.GetComponent<BaseTownCounter>();
    }

    private async ValueTask Initialize()
    {
        var ready = _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken);
        await Task.WhenAll(ready, (_playerCore?.LoadPlayerDataByProviders(false) ?? ValueTask.CompletedTask).AsTask());
        if (IsDestroyed)
        {
            return;
        }

        var shop = _request?.Shop ?? ShopCheckShop.General;
        if (_request?.Language is { } language)
        {
            App.Systems.GameMaster.Instance.ChangeLocaleTo(language);
        }

        Counter = Street is null ? null : CounterOf(Street, shop);
        var at = Counter?.Transform.Position ?? Vector3.Zero;
        var player = _player!;

        // She faces the counter (−Z) from in front of it; at the fitting she stands back and to the left of the dais.
        var stand = shop == ShopCheckShop.Fitting ? at + new Vector3(-0.9f, 0f, FittingStandOff) : at + new Vector3(0f, 0f, StandOff);
        player.SetPositionAndRotation(stand, Quaternion.Identity);
        player.ShowAvatar(false);
        player.ChangeStateTo(PlayerState.Explore);
        player.AllowMovePosition();
        IsReady = true;
        await _blinder!.Hide(FadeInSecond, DestroyCancellationToken).SuppressCancellationThrow();
        if (IsDestroyed || Counter is null || _request is not { } request || !request.TryOpen())
        {
            if (Counter is null)
            {
                Engine.Console.LogError($"[Shop] --shop-check {shop}: the street has no such counter.");
            }

            return;
        }

        Engine.Console.Log($"[Shop] --shop-check: the counter '{Counter.Name}' is asked.");
        Counter.Ask();
    }
}
