-- POST /api/scores with a random seeded token and a fresh run id per request.
local tokens = {}
for line in io.lines(os.getenv("TOKENS") or "tokens.txt") do tokens[#tokens + 1] = line end
local threads = 0
function setup(thread)
  thread:set("tid", threads)
  threads = threads + 1
end
local n = 0
function request()
  n = n + 1
  local body = string.format(
    '{"score":%d,"distance":2000,"correct":20,"maxStreak":5,"durationSec":200,"continues":0,"runId":"w%d-%d-%d"}',
    math.random(0, 5000), tid or 0, n, math.random(1, 1000000000))
  return wrk.format("POST", "/api/scores", {
    ["Authorization"] = "Bearer " .. tokens[math.random(#tokens)],
    ["Content-Type"] = "application/json",
    ["X-Device-Id"] = "bench-device-0001",
    ["X-Tz-Offset"] = "0",
  }, body)
end
