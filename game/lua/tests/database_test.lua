-- The item table every screen reads: well formed, ids unique.
local items = require "database.item"
local cjson = require "cjson"

local tests = {}

function tests.test_every_item_has_an_id_and_a_name()
  assert(#items > 0, "the item table is empty")
  for i, item in ipairs(items) do
    assert(type(item.id) == "number", "item " .. i .. " has no id")
    assert(type(item.name) == "string" and #item.name > 0, "item " .. i .. " has no name")
  end
end

function tests.test_item_ids_are_unique()
  local seen = {}
  for _, item in ipairs(items) do
    assert(not seen[item.id], "the id " .. tostring(item.id) .. " is used twice")
    seen[item.id] = true
  end
end

function tests.test_the_shell_utilities_answer_from_inside_the_game()
  assert(Util.MD5("kiln"):match("^%x+$") and #Util.MD5("kiln") == 32, "MD5 is not 32 hex digits")
  assert(cjson.decode(cjson.encode({ a = 1 })).a == 1, "cjson does not round-trip")
end

return tests
