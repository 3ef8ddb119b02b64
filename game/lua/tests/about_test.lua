-- The About screen shows the content's credits and its Back button closes it.
local tests = {}

function tests.test_about_shows_the_credits_and_back_closes_it()
  local closed = false
  require("logic.screens.about").show(function() closed = true end)
  local panel = LuaHelper.GetLayerManager().UIWindow.Node:Find("AboutPanel")
  assert(panel ~= nil, "no AboutPanel under the window layer")
  local text = panel:Find("Credits"):GetComponent("Text").Value
  assert(text:find("Kiln sample game", 1, true), "the credits do not show: '" .. text .. "'")
  panel:Find("Back"):GetComponent("Button").OnClick:Invoke()
  assert(closed, "Back did not call close()")
  assert(LuaHelper.GetLayerManager().UIWindow.Node:Find("AboutPanel") == nil
    or panel.IsDestroyPending or panel.IsDestroyed, "the panel stays after Back")
end

return tests
