/*
 * Fills one gallery page with six looping gesture hands. Fill places one widget in each cell
 * through Hand, which builds a holder with a ring and a hand picture and attaches the widget to
 * it. Fill then sets the distances, angles and sizes that a gesture needs, and adds scenery such
 * as the slider's track and the drop target.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.Tutorial;

namespace KitchenFling.Demos.Gallery;

/// <summary>The six tutorial hands, each looping its gesture: tap, hold, swipe, slide, drag and drop, figure eight.</summary>
public sealed class TutorialPage()
    : GalleryPage("Tutorial hands", 6.5, new Vector2(480f, 400f), "TutorialTapWidget", "TutorialHoldWidget", "TutorialSwipeWidget", "TutorialSliderWidget", "TutorialDragDropWidget", "TutorialEightWidget")
{
    /// <summary>
    /// Cells are taken by index in the order of the names given to the base constructor, so a hand
    /// that moves must move in both places. Fewer than six cells would throw.
    /// </summary>
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var sprites = context.Sprites;

        Hand<TutorialTapWidget>(cells[0], sprites);
        Hand<TutorialHoldWidget>(cells[1], sprites);

        var swipe = Hand<TutorialSwipeWidget>(cells[2], sprites, new Vector2(-150f, -60f));
        swipe.swipeAngle = 20f;
        swipe.swipeDistance = 300f;

        var slider = Hand<TutorialSliderWidget>(cells[3], sprites);
        slider.slideDistance = 320f;
        var track = UIFactory.CreateImage("Track", cells[3].Content, new Vector2(340f, 16f), Vector2.Zero, sprites[InterfaceSprites.Pill], GalleryContext.Ink.WithAlpha(0.25f), ImageType.Sliced);
        track.PointerTarget = false;
        // First among the cell's children, so the track is drawn behind the hand.
        track.Transform.SetSiblingIndex(0);

        var drag = Hand<TutorialDragDropWidget>(cells[4], sprites, new Vector2(-130f, -70f));
        // A child of the drag widget, so its offset counts from there: (-130, -70) plus (260, 150)
        // puts it at (130, 80) in the cell.
        var target = UIFactory.CreateImage("Drop Target", drag.Transform, new Vector2(110f, 110f), new Vector2(260f, 150f), sprites[InterfaceSprites.RoundedFrame], GalleryContext.Accent2, ImageType.Sliced);
        target.PointerTarget = false;
        target.Transform.SetSiblingIndex(0);
        drag.dropTarget = target.Rect;

        var eight = Hand<TutorialEightWidget>(cells[5], sprites);
        eight.shapeSize = new Vector2(170f, 70f);
    }

    // A widget with its ring and hand (the hand's pivot on its fingertip) at a point of the cell.
    private static T Hand<T>(GalleryCell cell, SpriteAtlas sprites, Vector2 position = default)
        where T : TutorialWidget, new()
    {
        var area = UIFactory.CreateRect(typeof(T).Name, cell.Content, new Vector2(100f, 100f), position);
        // Created before the hand so that the hand is drawn over it.
        var ring = UIFactory.CreateImage("Ring", area.Transform, new Vector2(110f, 110f), Vector2.Zero, sprites[InterfaceSprites.Ring], GalleryContext.Accent);
        ring.PointerTarget = false;
        var hand = UIFactory.CreateImage("Hand", area.Transform, new Vector2(150f, 150f), Vector2.Zero, sprites[InterfaceSprites.HandPointer]);
        hand.PointerTarget = false;
        hand.Rect.Pivot = new Vector2(0.41f, 0.97f);
        var widget = area.Object.AddComponent<T>();
        widget.handImage = hand;
        widget.tapImage = ring;
        return widget;
    }
}
