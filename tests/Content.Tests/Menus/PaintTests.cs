/*
 * Paints a car through the garage's paint screen and checks what the material shows against what
 * is stored. Open clicks the paint button and hands back the menu with its colour controls and
 * painter, and Preset gives the colour a palette button should produce. Lasting effects are
 * checked by ending one MenuRun and starting another on the same data folder.
 */
using Engine;
using Game.MainMenu;
using Game.MainMenu.ColorPanel;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;

namespace Content.Tests.Menus;

/// <summary>The paint screen of the garage: a preview while it is open, stored and paid for only when bought.</summary>
public sealed class PaintTests
{
    private static void Give(MenuRun run, int coins) => run.Game.Resolve<ICurrencyService>().IncreaseCurrency(CurrencyType.Dollar, coins);

    private static (CarPaintMenu menu, CarColors colors, CarPainter painter) Open(MenuRun run)
    {
        var menu = MenuRun.Find<CarPaintMenu>();
        run.Click(menu.openCloseButton!);
        Assert.True(menu.IsOpen);
        run.Frames(2);
        return (menu, menu.carColors!, menu.carColors!.carPainter!);
    }

    /// <summary>
    /// Uses the game's own conversion, so expected and painted colours are rounded to bytes in the
    /// same way.
    /// </summary>
    private static Color32 Preset(int i) => Game.MainMenu.CarColorPainting.ToColor32(Content.Scenes.MainMenu.GarageUi.Presets[i]);

    [Fact]
    public void A_colour_painted_and_closed_without_buying_goes_back_and_leaves_the_stored_progress_as_it_was()
    {
        using var run = new MenuRun();
        // Keeps the whole progress text, so a change to any stored member would show, not only one
        // to the colour.
        string stored = KeyValueStore.GetString(SaveLoadService.ProgressKey);
        var (menu, colors, painter) = Open(run);
        var material = painter.Material!;
        var before = painter.GetCarMaterialColor(material);
        run.Click(MenuRun.Find<CarColorPanel>().carsColors[0]);
        colors.metallic!.value = 0.9f;
        Assert.Equal(Preset(0), painter.GetCarMaterialColor(material));
        Assert.Equal(0.9f, painter.GetCarMaterialMetallic(material), 3);
        // The paint view is the live camera while the screen is open.
        Assert.Equal("Paint View", VirtualCamera.Live!.name);

        run.Click(menu.closeButton!);
        Assert.False(menu.IsOpen);
        Assert.Equal(before, painter.GetCarMaterialColor(material));
        Assert.Equal(stored, KeyValueStore.GetString(SaveLoadService.ProgressKey));
        // Null here means that no colour is stored for this car.
        Assert.Null(run.Game.Resolve<ICarColorService>().LoadCarColor(run.Switcher.CarType));
        Assert.Equal("Garage View", VirtualCamera.Live!.name);
    }

    [Fact]
    public void Buying_takes_the_price_and_the_colour_is_on_the_car_after_a_restart()
    {
        // Declared outside the first run so that the folder outlives it; the inner block ends that
        // run before the second one opens the same data.
        using var data = new TempFolder("paint");
        Color32 bought;
        using (var run = new MenuRun(data.Path))
        {
            // Price plus 40 leaves exactly 40 coins after the purchase, too few for a second one.
            Give(run, Content.Scenes.MainMenu.GarageUi.PaintPrice + 40);
            var (menu, colors, painter) = Open(run);
            run.Click(MenuRun.Find<CarColorPanel>().carsColors[4]);
            Assert.True(colors.selected!.interactable);
            run.Click(colors.selected);
            Assert.Equal(40, run.Game.Coins);
            // A change after the purchase and before closing stays too.
            run.Click(MenuRun.Find<CarColorPanel>().carsColors[2]);
            // The later preset 2 is expected, not preset 4 that was paid for. It costs nothing
            // more: the balance is still 40 after the restart.
            bought = Preset(2);
            run.Click(menu.closeButton!);
            Assert.False(menu.IsOpen);
            Assert.Equal(bought, painter.GetCarMaterialColor(painter.Material!));
            // Too few coins left: the next purchase is refused from the start.
            run.Frames(70); // the paint button takes one click a second
            Open(run);
            Assert.False(colors.selected.interactable);
        }
        using var again = new MenuRun(data.Path);
        Assert.Equal(40, again.Game.Coins);
        var shown = again.Switcher.ShownCar!;
        var paint = again.Spawner.CarDataList[again.Switcher.CurrentIndex].Material!;
        Assert.Equal(bought, Game.MainMenu.CarColorPainting.ToColor32(paint.color));
        // The right colour on the material does not prove that the car wears it, so some renderer
        // of the shown car must use this very instance.
        Assert.Contains(shown.GetComponentsInChildren<MeshRenderer>(true), r => ReferenceEquals(r.sharedMaterial, paint));
    }

    [Fact]
    public void Two_clicks_on_the_paint_button_within_a_second_open_the_screen_once()
    {
        using var run = new MenuRun();
        var menu = MenuRun.Find<CarPaintMenu>();
        run.Click(menu.openCloseButton!);
        // Still well within the second, so the next call must be ignored; had it toggled, the menu
        // would now be closed.
        run.Frames(10);
        menu.OnOpenCloseButtonClick();
        Assert.True(menu.IsOpen);
        // About 71 frames after the opening click the wait is over, and the same call closes the
        // screen.
        run.Frames(60);
        menu.OnOpenCloseButtonClick();
        Assert.False(menu.IsOpen);
    }
}
