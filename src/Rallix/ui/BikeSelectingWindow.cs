using System.Numerics;
using Engine.Rendering;
using Rallix.Ads;
using Rallix.Data;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>
/// The bike collection: a strip of every bike (owned, opened as a silhouette with a video unlock, closed behind a
/// lock) and the selected one turning in a 3D preview. It only shows and reports; the updater changes the record.
/// </summary>
public sealed class BikeSelectingWindow : BaseWindow<BikeSelectingWidget>, IBikeSelectingWindow
{
    /// <summary>Width of the preview texture in pixels.</summary>
    public const int PreviewResolution = 1024;
    /// <summary>Where the preview camera and bike stand, from their templates' placement.</summary>
    public static readonly Vector3 PreviewOffset = new(0, 0, 300);

    readonly ITemplateProvider _templateProvider;
    readonly BikeProvider _bikeProvider;
    readonly AdController _adController;
    readonly Dictionary<BikeIconWidget, string> _bikeIconWidgets = [];
    Ui3DObjectsView? _ui3DObjectsView;
    string _bikeToShow = "";

    public BikeSelectingWindow(ITemplateProvider templateProvider, BikeProvider bikeProvider, AdController adController)
        : base(templateProvider, nameof(BikeSelectingWindow))
    {
        ArgumentNullException.ThrowIfNull(bikeProvider);
        ArgumentNullException.ThrowIfNull(adController);
        _templateProvider = templateProvider;
        _bikeProvider = bikeProvider;
        _adController = adController;
    }

    /// <summary>The preview while the window is shown, else null.</summary>
    public Ui3DObjectsView? Preview => _ui3DObjectsView;

    /// <summary>The icons of the strip with their bikes, in catalogue order.</summary>
    public IReadOnlyDictionary<BikeIconWidget, string> Icons => _bikeIconWidgets;

    public override void Show()
    {
        base.Show();
        if (_ui3DObjectsView != null) return;
        _ui3DObjectsView = new Ui3DObjectsView(_templateProvider, Widget.RawImage.RectTransform, PreviewResolution, PreviewOffset);
        Widget.RawImage.Texture = _ui3DObjectsView.RenderTexture;
    }

    public override void Hide()
    {
        base.Hide();
        Widget.RawImage.Texture = null;
        _ui3DObjectsView?.Dispose();
        _ui3DObjectsView = null;
    }

    public bool BuyBike(out string bikeId)
    {
        bikeId = _bikeToShow;
        return Widget.AdClickControllButton.Pushed;
    }

    public bool GetSelection(out string bikeId)
    {
        bikeId = "";
        foreach (var (icon, id) in _bikeIconWidgets)
        {
            if (!icon.IsAlive || !icon.Button.Pushed) continue;
            bikeId = id;
            return true;
        }
        return false;
    }

    /// <exception cref="InvalidOperationException">The window is not shown (there is no preview), or the bike is not in the catalogue.</exception>
    public void SetView(UserData userData, string bikeToShow)
    {
        ArgumentNullException.ThrowIfNull(userData);
        var preview = _ui3DObjectsView ?? throw new InvalidOperationException("The bike collection must be shown before its view is set.");
        var w = Widget;
        _bikeToShow = bikeToShow;
        var bike = _bikeProvider.GetData(bikeToShow) ?? throw new InvalidOperationException($"The bike '{bikeToShow}' is not in the catalogue.");
        preview.SetRenderObject(bike.PreviewTemplate);
        w.Background.Sprite = bike.Background;
        if (w.BikeName != null) w.BikeName.Value = bike.Name.ToUpperInvariant();
        var entry = userData.OpenedBikes.Find(b => b.BikeId == bikeToShow);
        var unlockable = entry is { Bought: false };
        w.AdButton.SceneObject.SetActive(unlockable);
        w.AdClickControllButton.SceneObject.SetActive(unlockable);
        var available = _adController.RewardAdIsAvailable;
        w.AdButton.Interactable = available;
        w.AdClickControllButton.Enabled = available;
        if (unlockable && preview.RenderObject != null)
            foreach (var renderer in preview.RenderObject.GetComponentsInChildren<MeshRenderer>())
                renderer.Material = w.BlackMaterial;
        UpdateIcons(userData);
    }

    public void UpdateRotation() => _ui3DObjectsView?.RotateObjectX(Widget.RotationSpeed * Widget.Scene.Time.FrameDeltaTime);

    void UpdateIcons(UserData userData)
    {
        var w = Widget;
        foreach (var icon in _bikeIconWidgets.Keys) icon.Scene.Destroy(icon.SceneObject);
        _bikeIconWidgets.Clear();
        foreach (var bike in _bikeProvider.GetAllData())
        {
            var instance = w.Scene.Instantiate(w.IconTemplate, w.IconsContent.Transform, keepLocalPlacement: true);
            var icon = instance.GetComponent<BikeIconWidget>()
                ?? throw new InvalidOperationException($"The bike icon template '{w.IconTemplate.Name}' has no {nameof(BikeIconWidget)}.");
            var entry = userData.OpenedBikes.Find(b => b.BikeId == bike.Id);
            var owned = entry is { Bought: true };
            var opened = entry is { Bought: false };
            icon.Icon.Sprite = owned ? bike.Icon : bike.IconBackground;
            icon.AdIcon.SetActive(opened);
            icon.Attention.SetActive(opened);
            icon.Locked.SetActive(entry == null);
            icon.Selected?.SetActive(bike.Id == _bikeToShow);
            _bikeIconWidgets.Add(icon, bike.Id);
        }
    }
}
