/*
 * Breaks one field of a shipped vehicle file in a temporary copy, loads the catalogue and expects
 * an error that names exactly that file and JSON path. The theory replaces top-level fields, and
 * the second test covers the order of the parts.
 */
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Content;

public class VehicleContentTests
{
    /// <summary>
    /// The path can lie deeper than the replaced field: the rocket row swaps the whole special
    /// object and expects the blame on its explosivePart.
    /// </summary>
    [Theory]
    [InlineData("vehicles/oldcar.json", "behaviour", "\"Tank\"", "$.behaviour")]
    [InlineData("vehicles/oldcar.json", "prefix", "\"Tractor\"", "$.prefix")]
    [InlineData("vehicles/oldcar.json", "engineClip", "\"Kazoo\"", "$.engineClip")]
    [InlineData("vehicles/oldcar.json", "breakTorque", "0", "$.breakTorque")]
    [InlineData("vehicles/rocket.json", "special", "{\"launchDuration\": 1, \"launchForce\": 10, \"startpush\": [1, 0], \"endpush\": [0, 0], \"explosivePart\": \"Nose\", \"blowForce\": 5}", "$.special.explosivePart")]
    [InlineData("vehicles/cannon.json", "special", "null", "$.special")]
    public void A_vehicle_file_that_does_not_validate_names_the_file_and_the_place(string file, string field, string json, string path)
    {
        using var copy = new ContentCopy();
        // JsonNode.Parse returns null for the text null, so the cannon's special stays in the file
        // with a JSON null as its value.
        copy.Edit(file, v => v[field] = JsonNode.Parse(json));
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal((file, path), (e.File, e.JsonPath));
    }

    [Fact]
    public void A_part_must_name_a_parent_listed_before_it()
    {
        using var copy = new ContentCopy();
        // This holds as long as no part called Lamp stands among the first three of the shipped
        // file.
        copy.Edit("vehicles/oldcar.json", v => v["parts"]![3]!["parent"] = "Lamp");
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal(("vehicles/oldcar.json", "$.parts[3].parent"), (e.File, e.JsonPath));
    }
}
