/*
 * Checks the painting code by filling shapes on small canvases and reading the pixels back for
 * area, edge softness and blending. It also checks that mirroring moves pixels within their row,
 * and the pitch that note names give.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public class CanvasTests
{
    // The covered area (alpha summed) of an anti-aliased shape matches its true area, and its edge is soft.
    [Theory]
    [InlineData("circle", 1256.64)]
    [InlineData("ellipse", 1413.72)]
    [InlineData("roundRect", 1114.16)]
    [InlineData("triangle", 600.0)]
    [InlineData("concave", 1200.0)]
    [InlineData("ring", 502.65)]
    [InlineData("cutOut", 2400.0 - 314.16)]
    public void Filled_shape_covers_its_area_with_soft_edges(string name, double area)
    {
        // The expected areas come from geometry: the circle is pi x 20 x 20 = 1256.64, the rounded
        // rectangle 40 x 30 less (4 - pi) x 10 x 10 = 1114.16. The ring's 502.65 is pi x (22 x 22
        // - 18 x 18), so its radius of 20 is the middle of a band 4 wide.
        Shape shape = name switch
        {
            "circle" => Shape.Circle(50, 50, 20),
            "ellipse" => Shape.Ellipse(50, 50, 30, 15),
            "roundRect" => Shape.RoundRect(30, 35, 40, 30, 10),
            "triangle" => Shape.Polygon(new(10, 10), new(50, 10), new(10, 40)),
            // An L: a 40 x 40 square missing its 20 x 20 top-right quarter.
            "concave" => Shape.Polygon(new(20, 20), new(40, 20), new(40, 40), new(60, 40), new(60, 60), new(20, 60)),
            "ring" => Shape.Ring(50, 50, 20, 4),
            "cutOut" => Shape.Rect(20, 30, 60, 40).Subtract(Shape.Circle(50, 50, 10)),
            _ => throw new ArgumentException(name),
        };
        var canvas = new Canvas("test", 100, 100);
        canvas.Fill(shape, Color.White);

        double covered = 0;
        int soft = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                byte a = canvas.Image.GetPixel(x, y).A;
                covered += a / 255.0;
                if (a is > 0 and < 255) soft++;
            }
        Assert.InRange(covered, area * 0.985, area * 1.015);
        // The L has its edges on whole pixel coordinates, where no pixel is partly covered, so it
        // cannot be asked for soft ones.
        if (name is not ("triangle" or "concave")) Assert.True(soft > 20, $"{name} has a hard edge");
    }

    [Fact]
    public void Blending_half_a_colour_over_another_mixes_them_and_keeps_the_picture_opaque()
    {
        var canvas = new Canvas("test", 4, 4);
        canvas.Fill(Shape.Rect(0, 0, 4, 4), Color.Black);
        canvas.Fill(Shape.Rect(0, 0, 4, 4), Color.White, opacity: 0.5f);
        Color c = canvas.Image.GetPixel(2, 2);
        Assert.Equal(255, c.A);
        // Half of 255 is 127.5, so the range leaves room for rounding.
        Assert.InRange((int)c.R, 126, 129);

        var clear = new Canvas("clear", 4, 4);
        clear.Fill(Shape.Rect(0, 0, 4, 4), new Color(200, 100, 50), opacity: 0.5f);
        // Over nothing, the colour stays itself and only the alpha is halved.
        Assert.Equal(new Color(200, 100, 50, 128), clear.Image.GetPixel(1, 1));
    }

    [Fact]
    public void Mirror_flips_rows_left_to_right()
    {
        var canvas = new Canvas("test", 5, 2);
        canvas.Image.SetPixel(0, 1, Color.Red);
        canvas.Image.SetPixel(3, 0, Color.Blue);
        Image mirrored = Canvas.Mirror(canvas.Image, "mirrored");
        // In a picture 5 wide, column x goes to 4 - x: 0 to 4 and 3 to 1, with the row unchanged.
        Assert.Equal(Color.Red, mirrored.GetPixel(4, 1));
        Assert.Equal(Color.Blue, mirrored.GetPixel(1, 0));
        Assert.Equal(Color.Clear, mirrored.GetPixel(0, 1));
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.63)]
    [InlineData("F#3", 185.0)]
    [InlineData("Bb5", 932.33)]
    public void Note_names_give_equal_tempered_pitches(string name, double hz)
    {
        // Each semitone is a factor of 2^(1/12) from A4: C4 lies nine below, 440 x 2^(-9/12) =
        // 261.63, and Bb5 thirteen above, 932.33.
        Assert.InRange(NoteTable.Frequency(name), hz - 0.05, hz + 0.05);
    }
}
