/*
 * Exercises the garage of the main menu in a running game: which cars the row holds, how one is
 * chosen and stored, and how camera and pointer treat it. The tests click the arrows and car
 * buttons, let frames pass for physics, scrolling and camera, then compare the switcher, the
 * spawner and the saved data. The spawner's car list has a slot for each car in the row, but a
 * slot stays null until its model is made. Tests that need a second start open another MenuRun on
 * the same folder after the first has ended.
 */
using Engine;
using Game.MainMenu;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Menus;

/// <summary>The garage of the running main menu: the car on its spot, the arrows and the row, the camera and the spin.</summary>
public sealed class GarageTests
{
    [Fact]
    public void The_garage_opens_on_one_shown_car_standing_on_its_spot_with_a_button_for_every_car_the_shop_shows()
    {
        using var run = new MenuRun();
        var spawner = run.Spawner;
        // The expected row is worked out from the static data: a car needs both the shop flag and
        // a prefab. The order counts too, because a car's position is what gets saved.
        var shop = run.Game.Resolve<Infrastructure.StaticData.IStaticDataProvider>().GetCarsData()!.CarsDataList.Where(c => c.ShowInShop && c.Prefab is not null).ToList();
        Assert.Equal(shop.Select(c => c.CarType), Enumerable.Range(0, spawner.CarsList.Count).Select(spawner.GetCarTypeByIndex));
        Assert.Equal(shop.Count, spawner.CarButtons.Count);
        Assert.Equal(shop.Select(c => c.CarType), spawner.CarButtons.Select(b => b.CarType));
        var shown = Assert.Single(spawner.CarsList, c => c is not null && c.gameObject.activeSelf)!;
        // Only the shown car's model is made yet.
        Assert.Single(spawner.CarsList, c => c is not null);
        Assert.Same(shown, run.Switcher.ShownCar);
        run.Frames(90);
        // Still on its spot, upright and standing (not sunk into the turntable).
        var spot = spawner.parent!.position;
        // Height is set to zero on both sides, so this measures only sideways drift; the height
        // has its own range below.
        Assert.InRange(Vector3.Distance(new Vector3(shown.transform.position.X, 0, shown.transform.position.Z), new Vector3(spot.X, 0, spot.Z)), 0, 0.3f);
        // The dot product is the cosine of the tilt, so 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(shown.transform.up, Vector3.UnitY) > 0.98f, "the shown car leans");
        Assert.InRange(shown.transform.position.Y - spot.Y, -0.1f, 0.6f);
        Assert.False(shown.enabled, "the preview car drives");
        // The search includes inactive objects, since the sound object must exist and yet be
        // switched off.
        Assert.NotNull(shown.GetComponentInChildren<CarSFX>(true));
        Assert.False(shown.GetComponentInChildren<CarSFX>(true)!.gameObject.activeInHierarchy, "the preview car's engine is heard");
    }

    [Fact]
    public void Right_arrow_twice_shows_the_third_car_stores_it_in_memory_at_once_and_on_disk_with_the_next_scene_switch()
    {
        using var data = new TempFolder("garage");
        CarType third;
        using (var run = new MenuRun(data.Path))
        {
            var switcher = run.Switcher;
            // Stored reads what has been written out, where the key may still be absent; that
            // counts as 0. The same fallback is used after the clicks, to show that they wrote
            // nothing.
            int before = MenuRun.Stored("CarIndex")?.GetValue<int>() ?? 0;
            run.Click(switcher.rightArrow!);
            run.Click(switcher.rightArrow!);
            third = run.Spawner.GetCarTypeByIndex(2);
            Assert.Equal((2, third), (switcher.CurrentIndex, switcher.CarType));
            Assert.Same(run.Spawner.CarsList[2], Assert.Single(run.Spawner.CarsList, c => c is not null && c.gameObject.activeSelf));
            Assert.True(run.Spawner.CarButtons[2]._selected!.activeSelf);
            Assert.False(run.Spawner.CarButtons[0]._selected!.activeSelf);
            Assert.Equal(third, run.Game.Resolve<ICarSpecificationService>().LoadCar());
            Assert.Equal(2, run.Game.Resolve<IMenuSelectionSaverService>().LoadLastCar());
            Assert.Equal(before, MenuRun.Stored("CarIndex")?.GetValue<int>() ?? 0);

            run.Game.Enter(Kavra.Scenes.PrototypeScene, 1);
            // Entering a level is what writes the choice out; until then only the services know
            // it.
            Assert.Equal(2, MenuRun.Stored("CarIndex")!.GetValue<int>());
        }
        using var again = new MenuRun(data.Path);
        Assert.Equal((2, third), (again.Switcher.CurrentIndex, again.Switcher.CarType));
    }

    [Fact]
    public void The_arrows_wrap_round_and_the_row_scrolls_with_them_and_a_click_on_the_shown_car_s_button_changes_nothing()
    {
        using var run = new MenuRun();
        var switcher = run.Switcher;
        int last = run.Spawner.CarsList.Count - 1;
        // One step left from position 0 lands on the last car, and one step right from there
        // returns to 0.
        run.Click(switcher.leftArrow!);
        Assert.Equal(last, switcher.CurrentIndex);
        run.Frames(40);
        // The row glides to its place, hence the 40 frames. 1 is its right end and 0 its left,
        // compared to two decimals.
        Assert.Equal(1f, switcher.scrollRect!.horizontalNormalizedPosition, 2);
        run.Click(switcher.rightArrow!);
        Assert.Equal(0, switcher.CurrentIndex);
        run.Frames(40);
        Assert.Equal(0f, switcher.scrollRect.horizontalNormalizedPosition, 2);

        int heard = 0;
        // The listener is added after the arrow clicks, so it counts only the button clicks: none
        // for car 0, already shown, and one for car 1.
        switcher.OnCarSelected += _ => heard++;
        run.Click(run.Spawner.CarButtons[0]);
        Assert.Equal(0, heard);
        run.Click(run.Spawner.CarButtons[1]);
        Assert.Equal((1, 1), (switcher.CurrentIndex, heard));
    }

    [Fact]
    public void A_saved_position_beyond_the_row_shows_and_stores_the_first_car_with_an_error()
    {
        using var data = new TempFolder("garage");
        using (var run = new MenuRun(data.Path))
        {
            // 99 lies beyond the row. SaveProgress writes it out, so the next start has to deal
            // with it as a saved value.
            run.Game.Resolve<IMenuSelectionSaverService>().SaveLastCar(99);
            run.Game.Resolve<Infrastructure.SaveLoad.ISaveLoadService>().SaveProgress();
        }
        using var again = new MenuRun(data.Path);
        Assert.Equal(0, again.Switcher.CurrentIndex);
        // The bad position is replaced in the save service too, not just passed over on screen.
        Assert.Equal(0, again.Game.Resolve<IMenuSelectionSaverService>().LoadLastCar());
        Assert.True(again.Game.Host.Logged("> Selected :: 99 >= carSpawner.CarsList.Count "));
    }

    [Fact]
    public void The_camera_frames_a_small_car_close_and_a_large_one_from_further_off()
    {
        using var run = new MenuRun();
        var adjuster = MenuRun.Find<CameraCarAdjuster>();
        float Distance() => Vector3.Distance(Camera.main!.transform.position, run.Spawner.parent!.position);
        // CarAt is asked for each size because CarsList still holds null for cars not yet shown.
        // Sorting by size puts the smallest car first and the largest last.
        var sizes = Enumerable.Range(0, run.Spawner.CarsList.Count).Select(i => (run.Spawner.CarAt(i)!.sizeForCamera, i)).OrderBy(x => x.Item1).ToList();
        ShowWithArrows(run, sizes[0].i);
        run.Frames(90);
        float small = Distance();
        // The camera stands on the line between its two end positions, at the share Blend gives
        // for the car's size; 0 would be minPos and 1 maxPos.
        Assert.Equal(adjuster.virtualCamera!.localPosition, Vector3.Lerp(adjuster.minPos!.localPosition, adjuster.maxPos!.localPosition, CameraCarAdjuster.Blend(run.Switcher.ShownCar!.sizeForCamera)));
        ShowWithArrows(run, sizes[^1].i);
        run.Frames(90);
        Assert.True(Distance() > small + 1f, $"the camera stays at {Distance():0.0} m for the largest car ({small:0.0} m for the smallest)");
    }

    private static void ShowWithArrows(MenuRun run, int index)
    {
        while (run.Switcher.CurrentIndex != index) run.Click(run.Switcher.rightArrow!);
    }

    [Fact]
    public void Dragging_the_pointer_100_pixels_to_the_left_turns_the_car_one_degree_and_to_the_right_back()
    {
        using var run = new MenuRun();
        var car = run.Switcher.ShownCar!.transform;
        float Yaw() => car.eulerAngles.Y;
        float start = Yaw();
        run.Game.Host.Drag(new Vector2(640, 300), new Vector2(540, 300), steps: 10);
        run.Frames(3);
        // 100 pixels give 1 degree, so one pixel gives 0.01. DeltaAngle takes the shorter way
        // round, which keeps the result right if the yaw passes 360.
        Assert.Equal(1f, Mathf.DeltaAngle(start, Yaw()), 2);
        // The way back uses 4 steps instead of 10 and must still cancel out, so the turn depends
        // on the distance dragged and not on the number of moves.
        run.Game.Host.Drag(new Vector2(540, 300), new Vector2(640, 300), steps: 4);
        run.Frames(3);
        Assert.Equal(0f, Mathf.DeltaAngle(start, Yaw()), 2);
    }
}
