-- Seeds a cluster's database for load runs, like the SQLite seeder: :accounts accounts with random bests (most low,
-- a few high) and :tokens signed-in accounts whose bearer tokens are written, one a line, to :'tokens_file'.
-- A token is 32 random hex digits; its stored form is the hex SHA-256 of its text, as the server keeps it.
\set ON_ERROR_STOP on
BEGIN;
INSERT INTO accounts (email, username, username_key, invite_code, best, best_at, invited_by, created_at)
SELECT 'b' || n || '@bench.invalid', 'b' || n, 'b' || n, 'B' || n, (power(random(), 3) * 200000)::int,
       (extract(epoch FROM now()) * 1000)::bigint - (random() * 86400000)::bigint, NULL,
       -- Players of long standing, so that no play-time allowance refuses the load's scores.
       (extract(epoch FROM now()) * 1000)::bigint - 10::bigint * 365 * 86400000
FROM generate_series(1, :accounts) AS n;
CREATE TEMP TABLE bench_tokens ON COMMIT DROP AS
SELECT a.id, md5(random()::text || clock_timestamp()::text || a.id) AS token
FROM accounts a WHERE a.email LIKE 'b%@bench.invalid' ORDER BY a.id LIMIT :tokens;
INSERT INTO tokens (token_hash, account_id, created_at)
SELECT encode(sha256(convert_to(token, 'UTF8')), 'hex'), id, (extract(epoch FROM now()) * 1000)::bigint FROM bench_tokens;
-- Where the schema keeps a token's last use, a token never used counts as used now.
SELECT EXISTS (SELECT 1 FROM information_schema.columns WHERE table_name = 'tokens' AND column_name = 'last_used') AS has_last_used \gset
\if :has_last_used
UPDATE tokens SET last_used = created_at WHERE last_used IS NULL;
\endif
DELETE FROM best_blocks;
INSERT INTO best_blocks (block, n) SELECT best / 1024, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best / 1024;
DELETE FROM best_counts;
INSERT INTO best_counts (best, n) SELECT best, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best;
\pset tuples_only on
\pset format unaligned
\o :tokens_file
SELECT token FROM bench_tokens ORDER BY id;
\o
COMMIT;
ANALYZE accounts, tokens, best_blocks, best_counts;
