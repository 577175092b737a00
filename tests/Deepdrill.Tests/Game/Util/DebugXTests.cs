/*
 * Draws debug points into a scene's line list and checks what lands there. DebugX.Visible is
 * static, so the test sets it before each draw and leaves it false in the finally block, even when
 * an assertion fails.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Util;

[Collection("Scene")]
public class DebugXTests
{
    [Fact]
    public void A_point_is_fifteen_lines_of_an_octahedron_around_it_and_nothing_when_hidden()
    {
        using var host = new TestHost();
        var lines = host.Scene.GetSystem<RenderWorld>().DebugLines;
        try
        {
            DebugX.Visible = false;
            DebugX.DrawPoint(Vector3.Zero, Color.Red, 1f, 5f);
            Assert.Equal(0, lines.Count);

            DebugX.Visible = true;
            DebugX.DrawPoint(new Vector3(1, 2, 3), Color.Red, 0.5f, 5f);
            Assert.Equal(15, lines.Count);
            var ends = new HashSet<Vector3>();
            foreach (var l in lines.Lines) { ends.Add(l.From); ends.Add(l.To); }
            // The set folds shared ends together: fifteen lines have thirty ends, but only six
            // distinct corners.
            Assert.Equal(6, ends.Count);
            Assert.All(ends, p => Assert.Equal(0.5f, Vector3.Distance(p, new Vector3(1, 2, 3)), 4));
        }
        finally
        {
            DebugX.Visible = false;
        }
    }
}
