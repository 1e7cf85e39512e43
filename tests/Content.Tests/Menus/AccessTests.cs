/*
 * Drives the running main menu through its buttons and checks when the shown car may be taken into
 * a level. Show brings up a car of the wanted price kind with the right arrow, then each test
 * reads which of the three access buttons is visible and clicks one. The results are read from the
 * menu's current screen and from the currency and purchase services. The coin test also opens a
 * second menu on the same data folder, to see what was kept.
 */
using Game.MainMenu;
using Game.MainMenu.AccessManager;
using Infrastructure.Data;
using Infrastructure.Services;
using Infrastructure.StaticData;

namespace Content.Tests.Menus;

/// <summary>Taking the shown car into a level: free and owned cars at once, coin cars bought, and no ad that was not shown.</summary>
public sealed class AccessTests
{
    /// <summary>Shows the first car of the row with the price kind <paramref name="kind"/>.</summary>
    private static CarData Show(MenuRun run, PriceType kind)
    {
        // The counter stops the search after one full round of the row, since the arrows wrap. If
        // no car has the kind, the assertion below fails instead of the loop running on.
        for (int n = 0; n < run.Spawner.CarDataList.Count && run.Spawner.CarDataList[run.Switcher.CurrentIndex].CarProductData.PriceType != kind; n++)
            run.Click(run.Switcher.rightArrow!);
        var shown = run.Spawner.CarDataList[run.Switcher.CurrentIndex];
        Assert.Equal(kind, shown.CarProductData.PriceType);
        return shown;
    }

    /// <summary>
    /// A button counts as shown only if its parents are active too; a missing one counts as not
    /// shown.
    /// </summary>
    private static bool Shown(AccessButton? b) => b is not null && b.gameObject.activeInHierarchy;

    [Fact]
    public void A_free_car_is_taken_at_once_and_opens_the_level_screen()
    {
        using var run = new MenuRun();
        Show(run, PriceType.Free);
        var access = MenuRun.Find<CarAccessManager>();
        Assert.Equal((true, false, false), (Shown(access.chooseCar), Shown(access.rewardedCar), Shown(access.buyGameCar)));
        run.Click(access.chooseCar!);
        Assert.Equal(MenuController.Screen.Level, MenuRun.Find<MenuController>().Current);
        Assert.True(MenuRun.Find<LevelSelectionMenu>().gameObject.activeInHierarchy);
        run.Click(MenuRun.Find<MenuController>().exitLevelSelected!);
        Assert.Equal(MenuController.Screen.Car, MenuRun.Find<MenuController>().Current);
    }

    /// <summary>
    /// With 0 the coins equal the price: the car is bought and nothing is left. With -1 one coin is
    /// missing, so the balance and the buttons must stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_coin_car_is_bought_only_with_enough_coins_and_stays_owned_after_a_restart(int coinsOverPrice)
    {
        using var data = new TempFolder("access");
        CarData car;
        using (var run = new MenuRun(data.Path))
        {
            car = Show(run, PriceType.GameMoney);
            int price = car.CarProductData.Price;
            int coins = price + coinsOverPrice;
            // This adds to the balance, so the sums below rely on a fresh folder that starts with
            // no coins.
            run.Game.Resolve<ICurrencyService>().IncreaseCurrency(CurrencyType.Dollar, coins);
            var access = MenuRun.Find<CarAccessManager>();
            Assert.Equal((false, true, true), (Shown(access.chooseCar), Shown(access.rewardedCar), Shown(access.buyGameCar)));
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), access.buyGameCar!.text!.text);
            run.Click(access.buyGameCar);
            bool bought = coins >= price;
            Assert.Equal(bought ? coins - price : coins, run.Game.Coins);
            Assert.Equal(bought, run.Game.Resolve<IPurchasedCarsService>().CheckPurchaserCar(car.CarType));
            Assert.Equal((bought, !bought, !bought), (Shown(access.chooseCar), Shown(access.rewardedCar), Shown(access.buyGameCar)));
        }
        // The first run has ended with its block, so ownership can only come from the data folder.
        // The search still finds the car, because it goes by price kind and not by owner.
        using var again = new MenuRun(data.Path);
        Show(again, PriceType.GameMoney);
        var after = MenuRun.Find<CarAccessManager>();
        Assert.Equal(coinsOverPrice >= 0, again.Game.Resolve<IPurchasedCarsService>().CheckPurchaserCar(car.CarType));
        Assert.Equal(coinsOverPrice >= 0, Shown(after.chooseCar));
    }

    [Fact]
    public void Two_clicks_within_a_fifth_of_a_second_buy_once()
    {
        using var run = new MenuRun();
        var car = Show(run, PriceType.GameMoney);
        // Coins for two purchases, so a lack of money cannot be what holds back the second click.
        run.Game.Resolve<ICurrencyService>().IncreaseCurrency(CurrencyType.Dollar, car.CarProductData.Price * 2);
        var buy = MenuRun.Find<CarAccessManager>().buyGameCar!;
        int heard = 0;
        buy.OnClick += () => heard++;
        // Click is called on the button itself, which keeps the frames between clicks exact. The
        // second comes 6 frames after the first and is swallowed; the third, 16 frames after the
        // first, is heard.
        buy.Click();
        run.Frames(6);
        buy.Click();
        Assert.Equal(1, heard);
        run.Frames(10);
        buy.Click();
        Assert.Equal(2, heard);
    }

    [Fact]
    public void With_no_ad_to_show_an_ad_car_is_not_taken_and_the_spinner_turns_and_an_interstitial_for_another_reason_takes_nothing()
    {
        using var run = new MenuRun();
        Show(run, PriceType.Rewarded);
        var access = MenuRun.Find<CarAccessManager>();
        var menu = MenuRun.Find<MenuController>();
        run.Click(access.rewardedCar!);
        run.Frames(30);
        Assert.Equal(MenuController.Screen.Car, menu.Current);
        var spinner = access.rewardedCar!.GetComponent<AdsReadyIndicator>()!;
        Assert.True(spinner.IsShown);
        // One angle proves nothing, so it is compared with the angle 20 frames later: the spinner
        // must still be turning.
        var turn = spinner.loadingImage!.localEulerAngles.Z;
        run.Frames(20);
        Assert.NotEqual(turn, spinner.loadingImage.localEulerAngles.Z);
        // An interstitial the manager did not ask for (a level's, say) is no ticket for the car.
        access.OnInterstitialShown();
        Assert.Equal(MenuController.Screen.Car, menu.Current);
    }
}
