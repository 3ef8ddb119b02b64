-- The meadow under the UI, drawn by the main camera (12.8 units from the bottom of the window to
-- the top): grass tiles, trees, rocks and bushes placed with z = y * 0.001 so that what stands
-- lower on the screen is drawn in front, two characters walking in place, a drifting cloud and
-- fireflies. It is rebuilt with the scene after a restart.
local world = {}

local DIR = "World/Meadow/"
local T = LuaHelper.GetType

-- name -> sprite of a sliced sheet
local function sheet(path)
    local byName = {}
    local list = LuaHelper.GetAssetManager():LoadSprites(path)
    for i = 0, #list - 1 do
        byName[list[i].Name] = list[i]
    end
    return byName, list
end

local function place(parent, name, sprite, x, y, layer)
    local node = Node.New(name)
    node:SetParent(parent)
    node.Transform.LocalPosition = { x = x, y = y, z = y * 0.001 }
    local r = node:AddComponent(T("SpriteRenderer"))
    r.Sprite = sprite
    r.SortingLayerName = layer or "Characters"
    return node, r
end

-- A character that walks in place: the frames of one row of the hero sheet (4 a row: down, left, right, up).
local function walker(parent, name, heroes, row, x, y, tint)
    local node, r = place(parent, name, heroes[row * 4], x, y)
    if tint then r.Color = tint end
    local frames = {}
    for i = 0, 3 do frames[#frames + 1] = heroes[row * 4 + i] end
    local anim = node:AddComponent(T("UISpriteRenderAnimation"))
    anim.fps = 8
    anim:SetSprites(frames)
    return node, anim
end

function world.show()
    local manager = LuaHelper.GetAssetManager()
    local ground = sheet(DIR .. "ground.png")
    local props = sheet(DIR .. "props.png")
    local _, heroes = sheet(DIR .. "hero.png")
    if ground.grass == nil or props.tree == nil or #heroes < 16 then
        Util.LogError("world: the meadow art is missing")
        return nil
    end
    WorldRenderer.Current.SortingLayers:Define({ "Ground", "Default", "Characters", "Sky" })

    local root = Node.New("Meadow")
    -- Grass over the whole view (7.2 x 12.8 units at 0.64 a tile), a few tiles with flowers.
    local tiles = Node.New("Ground")
    tiles:SetParent(root)
    for row = 0, 20 do
        for col = 0, 11 do
            local flowers = (row * 7 + col * 3) % 11 == 0
            place(tiles, "tile", flowers and ground.flowers or ground.grass, -3.52 + col * 0.64, -6.4 + row * 0.64, "Ground")
        end
    end

    -- The top strip, above the title card: a tree behind the hero, a bush in front of the villager.
    place(root, "Tree", props.tree, -0.7, 5.45)
    place(root, "Tree2", props.tree, 2.9, 5.6)
    place(root, "Rock", props.rock, -2.6, 5.3)
    place(root, "Bush", props.bush, 1.35, 5.05)
    world.hero = walker(root, "Hero", heroes, 0, -1.0, 5.2)
    world.villager = walker(root, "Villager", heroes, 1, 1.15, 5.25, { r = 1, g = 0.75, b = 0.7, a = 1 })

    -- The middle and the bottom, seen when a screen leaves the title: more trees, a walker facing right.
    place(root, "Tree3", props.tree, -2.7, 0.6)
    place(root, "Tree4", props.tree, 2.6, -1.4)
    place(root, "Rock2", props.rock, -1.6, -4.3)
    place(root, "Bush2", props.bush, 2.1, -5.7)
    walker(root, "Walker", heroes, 2, -2.3, 0.35)

    -- A cloud that drifts from side to side in the sky layer.
    local cloud = place(root, "Cloud", props.cloud, -2.8, 6.0, "Sky")
    Tween.LocalMoveX(cloud.Transform, 2.8, 9):SetEase(Ease.InOutSine):SetLoops(-1, LoopType.Yoyo)

    -- Fireflies over the grass on the right of the top strip.
    local flies = Node.New("Fireflies")
    flies:SetParent(root)
    flies.Transform.LocalPosition = { x = 2.2, y = 5.3, z = 5.3 * 0.001 }
    local ps = flies:AddComponent(T("ParticleSystem"))
    ps.Sprite = manager:LoadSprite(DIR .. "spark.png")
    ps.EmissionRate = 6
    ps.StartLifetime = 2.5
    ps.StartSpeed = 0.35
    ps.SpeedVariation = 0.5
    ps.ConeAngle = 160
    ps.StartSize = 0.16
    ps.EndSizeFactor = 0.3
    ps.Gravity = { x = 0, y = 0.05 }
    ps.StartColor = { r = 1, g = 1, b = 0.55, a = 1 }
    ps.EndColor = { r = 0.6, g = 1, b = 0.3, a = 0 }
    local fliesRenderer = flies:AddComponent(T("ParticleRenderer"))
    fliesRenderer.SortingLayerName = "Sky"

    world.root = root.Transform
    Util.Log("world: the meadow is shown")
    return world.root
end

return world
