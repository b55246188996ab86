/*
 * Looks shader programs up by name through GameShaders.TryGetProgram: three Zone3D names must give
 * a fragment source, and two names outside the game's own set must give false.
 */
using PlanetTurf.Content.Shaders;
using PlanetTurf.Planet;

namespace PlanetTurf.Tests.Shell;

public sealed class GameShadersTests
{
    [Theory]
    [InlineData(Zone3D.TopShader, true)]
    [InlineData(Zone3D.WallShader, true)]
    [InlineData(Zone3D.MinimapShader, false)]
    public void Every_shader_the_territory_materials_name_is_shipped(string name, bool ownVertexStage)
    {
        Assert.True(new GameShaders().TryGetProgram(name, out var vertex, out var fragment));
        Assert.Contains("void main", fragment, StringComparison.Ordinal);
        // A null vertex is a valid answer: MinimapShader is found although it brings only a
        // fragment stage.
        Assert.Equal(ownVertexStage, vertex is not null);
    }

    [Theory]
    [InlineData("Lit")]
    [InlineData("NoSuchShader")]
    public void Names_the_game_does_not_ship_are_not_answered(string name) =>
        Assert.False(new GameShaders().TryGetProgram(name, out _, out _));
}
