/*
 * Pins down how UIMgr stacks full screens, orders popups and system panels, loads templates and
 * passes hook calls to panels. Probe panels write their hooks into the static Journal, and
 * Journal.Take returns and empties it, so a test takes once to drop its setup and again to read
 * the result. The controlled loader finishes a load inside Open unless Hold is set, in which case
 * the load waits for Finish. The last tests use the package itself and check unloading and the
 * singletons.
 */
using Haul.Engine;
using Haul.Tests.Support;

namespace Haul.Tests.Panels;

public sealed class UIMgrTests : PanelTest
{
    readonly ControlledUILoader _loader;

    public UIMgrTests()
    {
        _loader = Loader;
        // The journal is static and outlives a test instance, so entries recorded before the test
        // body are dropped here.
        Journal.Take();
    }

    [Fact]
    public void A_full_screen_over_another_pauses_it_and_closing_resumes_it_without_reopening()
    {
        FullA.Ins.Open();
        FullB.Ins.Open();
        Assert.False(FullA.Ins.Go!.activeSelf);
        Assert.True(FullB.Ins.Go!.activeSelf);
        // A is paused before B is even bound: covering a screen happens on the open request and
        // not when the load ends.
        Assert.Equal(["A.Bind", "A.Open", "A.Pause", "B.Bind", "B.Open"], Journal.Take());

        FullB.Ins.Close();
        Assert.True(FullA.Ins.Go!.activeSelf);
        Assert.False(FullB.Ins.Go!.activeSelf);
        Assert.Equal(["B.Close", "A.Resume"], Journal.Take());
    }

    [Fact]
    public void Closing_a_screen_closes_those_above_it_top_down_and_resumes_the_one_below()
    {
        FullZ.Ins.Open();
        FullA.Ins.Open();
        FullB.Ins.Open();
        FullC.Ins.Open();
        Journal.Take();

        FullA.Ins.Close();

        // The screen asked to close goes first, then those above it from the top down. B and C get
        // no resume on the way; only Z, which ends up on top, does.
        Assert.Equal(["A.Close", "C.Close", "B.Close", "Z.Resume"], Journal.Take());
        Assert.False(FullB.Ins.Active || FullC.Ins.Active);
        Assert.True(FullZ.Ins.Go!.activeSelf);
    }

    [Fact]
    public void Each_frame_updates_the_top_screen_then_popups_then_system_panels_in_opening_order()
    {
        // The opens are interleaved, with Pop2 before Pop1 and Top before Bottom, so the expected
        // order can only come from the grouping and the opening order, not from names or layer
        // values.
        FullA.Ins.Open();
        SysTop.Ins.Open();
        FullB.Ins.Open();
        Pop2.Ins.Open();
        SysBottom.Ins.Open();
        Pop1.Ins.Open();
        Journal.Take();

        Host.Step();

        // A lies under B in the stack, so it gets no update; a popup pauses nothing.
        Assert.Equal(["B.Update", "P2.Update", "P1.Update", "T.Update", "Bo.Update"], Journal.Take());
    }

    [Fact]
    public void Opening_an_open_panel_neither_moves_it_to_the_front_nor_reopens_it()
    {
        Pop1.Ins.Open();
        Pop2.Ins.Open();
        int at = Pop1.Ins.Go!.transform.GetSiblingIndex();
        Journal.Take();

        Pop1.Ins.Open();
        FullA.Ins.Open();
        // The second open of a full screen must not add another Open, nor pause the screen under
        // itself.
        FullA.Ins.Open();

        Assert.Equal(at, Pop1.Ins.Go!.transform.GetSiblingIndex());
        Assert.Equal(["A.Bind", "A.Open"], Journal.Take());
    }

    [Fact]
    public void Panels_are_placed_under_their_layer_root_and_shown_above_its_other_panels()
    {
        Pop1.Ins.Open();
        Pop2.Ins.Open();
        SysTop.Ins.Open();
        // Closing and reopening moves Pop1 to the last sibling, in front of Pop2, unlike a
        // repeated open of a panel that is still open.
        Pop1.Ins.Close();
        Pop1.Ins.Open();

        var popups = Mgr.LayerRoot(UILayer.Popup);
        Assert.Same(popups, Pop1.Ins.Go!.transform.parent);
        Assert.Equal(popups.childCount - 1, Pop1.Ins.Go.transform.GetSiblingIndex());
        Assert.Same(Mgr.LayerRoot(UILayer.Top), SysTop.Ins.Go!.transform.parent);
        // layer roots are siblings in layer order, each filling the manager
        for (int i = 0; i < 6; i++)
        {
            // A UILayer's number is also its root's sibling index and its name the root's name, so
            // renumbering or renaming the enum changes the scene tree.
            var root = Mgr.LayerRoot((UILayer)i);
            Assert.Equal(((UILayer)i).ToString(), root.sceneObject.name);
            Assert.Equal(i, root.GetSiblingIndex());
            Assert.Equal(Mgr.GetComponent<RectTransform>()!.rect.size, root.rect.size);
        }
    }

    [Fact]
    public void A_panel_closed_while_loading_is_bound_and_hidden_and_shows_at_once_when_reopened()
    {
        _loader.Hold = true;
        Pop1.Ins.Open();
        Pop1.Ins.Close();
        // Nothing is bound yet, so neither the open nor the close reaches a hook.
        Assert.Empty(Journal.Take());

        _loader.Finish();
        Assert.True(Pop1.Ins.IsLoaded);
        Assert.False(Pop1.Ins.Go!.activeSelf);
        // The load is not cancelled by the close: it ends in a bind without an open, and the
        // reopen below uses that instance without a second request.
        Assert.Equal(["P1.Bind"], Journal.Take());

        Pop1.Ins.Open();
        Assert.True(Pop1.Ins.Go!.activeSelf);
        Assert.Equal(["P1.Open"], Journal.Take());
        Assert.Single(_loader.Requests);
    }

    [Fact]
    public void A_full_screen_still_loading_is_paused_and_opens_hidden_under_another_when_its_load_ends()
    {
        _loader.Hold = true;
        FullA.Ins.Open();
        FullB.Ins.Open();
        // The pause hook runs although A has no instance yet.
        Assert.Equal(["A.Pause"], Journal.Take());

        // Finishing B before A reverses the opening order, which is the case where a late load
        // could wrongly cover the screen above it.
        _loader.Finish("FullB");
        _loader.Finish("FullA");

        Assert.True(FullA.Ins.IsActive);
        Assert.False(FullA.Ins.Go!.activeSelf); // it never covers the screen opened over it
        Assert.True(FullB.Ins.Go!.activeSelf);
        // A still gets its Open hook while hidden, and no second Pause, since it was already
        // paused while loading.
        Assert.Equal(["B.Bind", "B.Open", "A.Bind", "A.Open"], Journal.Take());

        FullB.Ins.Close();
        Assert.True(FullA.Ins.Go.activeSelf);
        Assert.Equal(["B.Close", "A.Resume"], Journal.Take());
    }

    [Theory]
    [InlineData("open open")]
    [InlineData("open close open")]
    public void Opens_in_one_frame_while_loading_make_one_load_and_one_open(string calls)
    {
        _loader.Hold = true;
        foreach (var call in calls.Split(' '))
            if (call == "open") Pop1.Ins.Open();
            else Pop1.Ins.Close();

        _loader.Finish();
        Host.Step();

        Assert.Single(_loader.Requests);
        // The filter leaves out the Update from the stepped frame but keeps Close, so the "open
        // close open" row also proves that the close in between stayed without a hook.
        Assert.Equal(["P1.Bind", "P1.Open"], Journal.Take("Bind", "Open", "Close"));
        Assert.True(Pop1.Ins.Go!.activeSelf);
    }

    [Fact]
    public void A_failing_load_logs_once_counts_as_open_and_loads_again_after_a_close()
    {
        _loader.Failing.Add("FullA");
        FullZ.Ins.Open();
        FullA.Ins.Open();

        Assert.Equal(["[UIMgr] Failed to load UI: FullA"], Problems("[UIMgr]"));
        Assert.True(FullA.Ins.Active);
        Assert.False(FullA.Ins.IsLoaded);
        FullA.Ins.Open();
        // FullZ has a request of its own, so only those for FullA are counted; opening the failed
        // panel again must not add one.
        Assert.Single(_loader.Requests, "FullA");

        Journal.Take();
        FullA.Ins.Close(); // no instance, so no close hook; the screen below comes back
        Assert.Equal(["Z.Resume"], Journal.Take());

        _loader.Failing.Clear();
        FullA.Ins.Open();
        Assert.Equal(2, _loader.Requests.Count(r => r == "FullA"));
        Assert.True(FullA.Ins.IsActive);
    }

    [Fact]
    public void An_asset_that_is_not_a_template_shows_nothing_and_says_nothing()
    {
        _loader.NotTemplates.Add("Pop1");
        Pop1.Ins.Open();
        Host.Step();

        Assert.False(Pop1.Ins.IsLoaded);
        // As with a failed load, the panel counts as open without an instance, but here no message
        // is logged.
        Assert.True(Pop1.Ins.Active);
        Assert.Empty(Problems("[UIMgr]"));
    }

    [Fact]
    public void A_popup_closing_itself_in_its_update_leaves_the_others_updated_and_no_hole()
    {
        Pop1.Ins.Open();
        Pop2.Ins.Open();
        Pop3.Ins.Open();
        // P1 leaves the popup list while the pass is going through it. P2 must still be updated,
        // where a plain index loop over the shrinking list would skip it.
        Pop1.Ins.DuringUpdate = Pop1.Ins.Close;
        Journal.Take();

        Host.Step();

        Assert.Equal(["P1.Update", "P1.Close", "P2.Update", "P3.Update"], Journal.Take());
        Assert.Equal([Pop2.Ins, Pop3.Ins], Mgr.Popups);
    }

    [Fact]
    public void A_panel_opened_during_the_update_pass_is_first_updated_next_frame()
    {
        Pop1.Ins.Open();
        Pop1.Ins.DuringUpdate = () =>
        {
            Pop2.Ins.Open();
            SysTop.Ins.Open();
        };
        Journal.Take();

        Host.Step();
        // The popup waits for the next frame because the popup pass is already running. SysTop is
        // updated in this same step, since system panels come after the popups.
        Assert.Equal(["P1.Update", "T.Update"], Journal.Take("Update"));

        Pop1.Ins.DuringUpdate = null;
        Host.Step();
        Assert.Equal(["P1.Update", "P2.Update", "T.Update"], Journal.Take("Update"));
    }

    [Fact]
    public void Back_closes_the_latest_open_popup_then_the_top_screen_even_the_last_one()
    {
        FullA.Ins.Open();
        Pop1.Ins.Open();
        Pop2.Ins.Open();
        Pop3.Ins.Open();
        // Pop3 was opened last but is closed again, so Back has to pick the latest popup still
        // open, which is Pop2.
        Pop3.Ins.Close();
        Journal.Take();

        Mgr.Back();
        Assert.Equal(["P2.Close"], Journal.Take());
        Mgr.Back();
        Assert.Equal(["P1.Close"], Journal.Take());
        Mgr.Back();
        Assert.Equal(["A.Close"], Journal.Take());
        Mgr.Back();
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Closing_a_closed_panel_or_a_screen_outside_the_stack_changes_nothing_else()
    {
        FullA.Ins.Open();
        FullB.Ins.Open();
        FullC.Ins.Close();
        Pop1.Ins.Close();
        // The journal was not emptied after the opens, so this one list also shows that the two
        // closes added no hook and resumed nothing.
        Assert.Equal(["A.Bind", "A.Open", "A.Pause", "B.Bind", "B.Open"], Journal.Take());
        Assert.True(FullB.Ins.IsActive);
    }

    [Fact]
    public void A_real_template_loads_from_the_package_and_a_missing_one_logs_its_address()
    {
        UIMgr.Loader = new PackageUILoader();
        var popup = PopupUI.Ins;
        popup.Open();
        Assert.True(RunUntilReal(() => popup.IsActive));
        Assert.Same(Mgr.LayerRoot(UILayer.Popup), popup.Go!.transform.parent);
        Assert.Same(popup.Go.transform, popup.Transform);
        Assert.NotNull(popup.Handle);

        FullA.Ins.Open(); // no template of this name in the package
        // Waits for loading to stop and not for IsActive, which a failed load does not reach.
        Assert.True(RunUntilReal(() => !FullA.Ins.IsLoading));
        Assert.Equal(["[UIMgr] Failed to load UI: FullA"], Problems("[UIMgr]"));
    }

    [Fact]
    public void Unload_releases_the_template_and_destroys_the_instance()
    {
        var popup = OpenLoaded<PopupUI>();
        var go = popup.Go!;
        popup.Close();
        // Closing keeps the template referenced and the instance alive; only Unload brings the
        // count from 1 to 0.
        Assert.Equal(1, Haul.Engine.Assets.AssetPackage.Default.RefCount<Haul.Engine.Templates.Template>("PopupUI"));

        popup.Unload();
        Host.Step();

        Assert.True(go.IsDestroyed);
        Assert.False(popup.IsLoaded || popup.Active || popup.IsLoading);
        Assert.Null(popup.Handle);
        Assert.Equal(0, Haul.Engine.Assets.AssetPackage.Default.RefCount<Haul.Engine.Templates.Template>("PopupUI"));
    }

    [Fact]
    public void The_singletons_exist_per_class_and_a_scene_singleton_is_only_found_never_created()
    {
        Assert.Same(FullA.Ins, FullA.Ins);
        Assert.NotSame((UIPanel)FullA.Ins, FullB.Ins);
        Assert.Same(Mgr, UIMgr.Ins);

        Haul.Engine.SceneManager.Register("Empty", _ => { });
        Host.LoadScene("Empty");
        Assert.Null(UIMgr.Ins);
        Assert.Null(UIMgr.Ins); // asks the scene again rather than keeping a stale answer
        LoadGameScene();
        Assert.NotNull(UIMgr.Ins);
        // Mgr still refers to the manager of the first scene, so the singleton must have found the
        // new scene's one.
        Assert.NotSame(Mgr, UIMgr.Ins);
    }
}
